using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Easel.Assets;

public sealed class RandomAnimeGirlGenerator : Behaviour
{
    public int textureWidth;
    public int textureHeight;
    public ImageView imageComponent = null!;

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
        var texture = new Texture(w, h, mipmaps: true);
        var row = new Colour[w];
        var weights = Vector128.IsHardwareAccelerated ? HueWeights(w) : null;
        var values = new float[w];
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
    // order, and each pixel is v x (1 - s x weight), bit for bit the single conversion.
    private void PaintRow(Colour[] row, Vector128<float>[] weights, float[] values, float saturation)
    {
        World.Rng.Fill(values, 0.7f, 1.0f);
        var s = Vector128.Create(saturation);
        var one = Vector128<float>.One;
        var alphaLane = Vector128.Create(0, 0, 0, -1).AsSingle();
        var pixels = MemoryMarshal.Cast<Colour, Vector128<float>>(row.AsSpan());
        for (var x = 0; x < pixels.Length; x++)
        {
            var rgb = Vector128.Create(values[x]) * (one - s * weights[x]);
            pixels[x] = Vector128.ConditionalSelect(alphaLane, one, rgb);
        }
    }
}
