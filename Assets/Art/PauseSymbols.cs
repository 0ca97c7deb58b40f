/*
 * Turns a yes-or-no shape test into a texture. Draw takes the shape as a delegate and has Shade
 * colour each pixel; Shade counts the samples that fall on the badge and how many of those the
 * shape accepts, then blends the two colours by these counts.
 */
namespace Easel.Assets.Art;

// The pause button's two pictures: a white symbol on a dark round badge, drawn with 4 x 4 samples a pixel.
internal static class PauseSymbols
{
    public const int Side = 96;
    private const int Samples = 4;
    private static readonly Colour Badge = new(0.12f, 0.13f, 0.18f, 0.85f);
    private static readonly Colour Symbol = new(1, 1, 1, 1);

    // Shapes in unit coordinates: x right, y up, the badge's centre at (0.5, 0.5).
    public static bool Pause(float x, float y) =>
        y is > 0.3f and < 0.7f && (x is > 0.34f and < 0.45f || x is > 0.55f and < 0.66f);

    /// <summary>
    /// The half height shrinks evenly towards the tip at x = 0.7: at x = 0.38 it is 0.32 * 0.66,
    /// about 0.21.
    /// </summary>
    public static bool Play(float x, float y) =>
        x > 0.38f && x < 0.7f && MathF.Abs(y - 0.5f) < (0.7f - x) * 0.66f;

    public static Texture Draw(Func<float, float, bool> symbol)
    {
        var colours = new Colour[Side * Side];
        for (var row = 0; row < Side; row++)
        {
            for (var column = 0; column < Side; column++)
                colours[row * Side + column] = Shade(symbol, column, row);
        }
        var texture = new Texture(Side, Side);
        texture.SetPixels(colours);
        texture.Apply();
        return texture;
    }

    private static Colour Shade(Func<float, float, bool> symbol, int column, int row)
    {
        int badge = 0, mark = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                var x = (column + (sx + 0.5f) / Samples) / Side;
                var y = (row + (sy + 0.5f) / Samples) / Side;
                var dx = x - 0.5f;
                var dy = y - 0.5f;
                // A radius of about 0.49 keeps the rim just inside the texture.
                if (dx * dx + dy * dy > 0.24f)
                    continue;
                badge++;
                if (symbol(x, y))
                    mark++;
            }
        }
        // Off the badge, the share below would be zero divided by zero.
        if (badge == 0)
            return default;
        var cover = badge / (float)(Samples * Samples);
        var share = mark / (float)badge;
        // A fully covered pixel that is half symbol gets alpha 0.85 + 0.15 * 0.5 = 0.925.
        return new Colour(
            Badge.R + (Symbol.R - Badge.R) * share,
            Badge.G + (Symbol.G - Badge.G) * share,
            Badge.B + (Symbol.B - Badge.B) * share,
            (Badge.A + (Symbol.A - Badge.A) * share) * cover);
    }
}
