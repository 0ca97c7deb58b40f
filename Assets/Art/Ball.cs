namespace Easel.Assets.Art;

// The tilt toy's ball: a shaded orange sphere with a soft highlight, edges smoothed by 4 x 4 samples.
internal static class Ball
{
    public const int Side = 96;
    private const int Samples = 4;

    public static Texture Draw()
    {
        var colours = new Colour[Side * Side];
        for (var row = 0; row < Side; row++)
        {
            for (var column = 0; column < Side; column++)
                colours[row * Side + column] = Shade(column, row);
        }
        var texture = new Texture(Side, Side);
        texture.SetPixels(colours);
        texture.Apply();
        return texture;
    }

    // Rows count from the bottom (as SetPixels takes them), so the highlight at y > 0.5 sits up top.
    private static Colour Shade(int column, int row)
    {
        int inside = 0;
        float light = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                var x = (column + (sx + 0.5f) / Samples) / Side - 0.5f;
                var y = (row + (sy + 0.5f) / Samples) / Side - 0.5f;
                if (x * x + y * y > 0.235f)
                    continue;
                inside++;
                var hx = x + 0.16f;
                var hy = y - 0.16f;
                light += MathF.Max(0, 1 - MathF.Sqrt(hx * hx + hy * hy) / 0.62f);
            }
        }
        if (inside == 0)
            return default;
        var cover = inside / (float)(Samples * Samples);
        var shine = light / inside;
        var c = Colour.FromHsv(0.07f, 0.85f - 0.45f * shine * shine, 0.55f + 0.45f * shine);
        return c with { A = cover };
    }
}
