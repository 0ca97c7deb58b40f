using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Easel.Assets;

public sealed class RandomAnimeGirlGenerator : Behaviour
{
    public int textureWidth;
    public int textureHeight;
    public ImageView imageComponent = null!;

    // Kept from one paint to the next of the same width: the row's colours and draws, and the hue weights.
    private Colour[] row = [];
    private float[] values = [];
    private Vector128<float>[]? weights;
    // The picture shown and the one before it: the next paint is made in the memory of the one
    // before, which nothing shows any more (the one shown stays whole while its successor is painted).
    private Texture? shown;
    private Texture? before;

    public RandomAnimeGirlGenerator()
    {
        textureWidth = 256;
        textureHeight = 256;
    }

    // The colours go to the texture a row at a time, in the order of the whole w x h array, so that
    // the pixels are the same without that array passing through memory (64 MiB at 2048 x 2048).
    public void GenerateRandomAnimeGirl()
    {
        int w = textureWidth, h = textureHeight;
        var texture = Texture.Recycling(before, w, h, mipmaps: true);
        (before, shown) = (shown, texture);
        if (row.Length != w)
        {
            row = new Colour[w];
            values = new float[w];
            weights = Vector128.IsHardwareAccelerated ? HueWeights(w) : null;
        }
        for (var y = 0; y < h; y++)
        {
            if (weights is null)
            {
                for (var x = 0; x < w; x++)
                    row[x] = GenerateRandomAnimeGirlColor(x, y);
            }
            else
                PaintRow(row, weights, values, (float)(y % h) / h);
            texture.SetPixelRows(y, row);
        }
        texture.Apply();
        var sprite = new Sprite(texture, new LayoutRect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100);
        imageComponent.Sprite = sprite;
    }

    private Colour GenerateRandomAnimeGirlColor(int x, int y)
    {
        var hue = (float)(x % textureWidth) / textureWidth;
        var saturation = (float)(y % textureHeight) / textureHeight;
        var value = World.Rng.Range(0.7f, 1.0f);
        return Colour.FromHsv(hue, saturation, value);
    }

    // The hue depends on the column alone: its share of the conversion is worked out once.
    private static Vector128<float>[] HueWeights(int w)
    {
        var weights = new Vector128<float>[w];
        for (var x = 0; x < w; x++)
            weights[x] = Colour.HueWeights((float)(x % w) / w).AsVector128();
        return weights;
    }

    // GenerateRandomAnimeGirlColor for a whole row: the row's values are drawn in one go, in the same
    // order, and each pixel is v x (1 - s x weight), bit for bit the single conversion; with 256-bit
    // vectors two pixels a step.
    private void PaintRow(Colour[] row, Vector128<float>[] weights, float[] values, float saturation)
    {
        World.Rng.Fill(values, 0.7f, 1.0f);
        var pixels = MemoryMarshal.Cast<Colour, Vector128<float>>(row.AsSpan());
        var x = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var s = Vector256.Create(saturation);
            var one = Vector256<float>.One;
            var alphaLanes = Vector256.Create(0, 0, 0, -1, 0, 0, 0, -1).AsSingle();
            var pairs = MemoryMarshal.Cast<Vector128<float>, Vector256<float>>(pixels);
            var weightPairs = MemoryMarshal.Cast<Vector128<float>, Vector256<float>>(weights.AsSpan());
            for (; x + 8 <= pixels.Length; x += 8)
            {
                var eight = Vector256.Create(values.AsSpan(x, 8));
                var at = x / 2;
                pairs[at] = Pixels(Vector256.Shuffle(eight, Vector256.Create(0, 0, 0, 0, 1, 1, 1, 1)), weightPairs[at], s, one, alphaLanes);
                pairs[at + 1] = Pixels(Vector256.Shuffle(eight, Vector256.Create(2, 2, 2, 2, 3, 3, 3, 3)), weightPairs[at + 1], s, one, alphaLanes);
                pairs[at + 2] = Pixels(Vector256.Shuffle(eight, Vector256.Create(4, 4, 4, 4, 5, 5, 5, 5)), weightPairs[at + 2], s, one, alphaLanes);
                pairs[at + 3] = Pixels(Vector256.Shuffle(eight, Vector256.Create(6, 6, 6, 6, 7, 7, 7, 7)), weightPairs[at + 3], s, one, alphaLanes);
            }
        }
        var s1 = Vector128.Create(saturation);
        var one1 = Vector128<float>.One;
        var alphaLane = Vector128.Create(0, 0, 0, -1).AsSingle();
        for (; x < pixels.Length; x++)
        {
            var rgb = Vector128.Create(values[x]) * (one1 - s1 * weights[x]);
            pixels[x] = Vector128.ConditionalSelect(alphaLane, one1, rgb);
        }
    }

    private static Vector256<float> Pixels(Vector256<float> v, Vector256<float> weights, Vector256<float> s, Vector256<float> one, Vector256<float> alphaLanes) =>
        Vector256.ConditionalSelect(alphaLanes, one, v * (one - s * weights));
}
