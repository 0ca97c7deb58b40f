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

    public void GenerateRandomAnimeGirl()
    {
        int w = textureWidth, h = textureHeight;
        var texture = new Texture(w, h, mipmaps: true);
        var colours = GC.AllocateUninitializedArray<Colour>(w * h);
        if (Vector128.IsHardwareAccelerated)
            PaintRows(colours, w, h);
        else
        {
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                    colours[y * w + x] = GenerateRandomAnimeGirlColor(x, y);
            }
        }
        texture.SetPixels(colours);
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

    // Row by row, as GenerateRandomAnimeGirlColor would go pixel by pixel: the hue's weights are
    // worked out once per column, a row's values are drawn in one go in the same order, and each
    // pixel is then v x (1 - s x weight), bit for bit the single conversion. The draws stay the cost.
    private void PaintRows(Colour[] colours, int w, int h)
    {
        var weights = new Vector128<float>[w];
        for (var x = 0; x < w; x++)
            weights[x] = Colour.HueWeights((float)(x % w) / w).AsVector128();
        var values = new float[w];
        var one = Vector128<float>.One;
        var alphaLane = Vector128.Create(0, 0, 0, -1).AsSingle();
        for (var y = 0; y < h; y++)
        {
            World.Rng.Fill(values, 0.7f, 1.0f);
            var saturation = Vector128.Create((float)(y % h) / h);
            var row = MemoryMarshal.Cast<Colour, Vector128<float>>(colours.AsSpan(y * w, w));
            for (var x = 0; x < row.Length; x++)
            {
                var rgb = Vector128.Create(values[x]) * (one - saturation * weights[x]);
                row[x] = Vector128.ConditionalSelect(alphaLane, one, rgb);
            }
        }
    }
}
