using System.Text;
using SkiaSharp;

namespace Easel.LocalServices.ModelHub;

/// <summary>
/// Draws the offline hub's picture for a model and a prompt: a gradient with circles, bars and rings
/// whose colours and places come from a hash of both, so the same pair always gives the same picture
/// and another pair a visibly different one. Safe on any thread.
/// </summary>
public static class ModelPicture
{
    /// <summary>Width and height of a picture no task gave a size, in pixels.</summary>
    public const int Side = 512;

    /// <summary>The picture for <paramref name="model"/> ("owner/name") and <paramref name="prompt"/>, encoded.</summary>
    public static byte[] Encode(string model, string prompt, PictureFormat format) => Encode(model, new HubTask(prompt), format);

    // The drawing is made for a square of Side and stretched to the size asked for; a seed or a
    // negative prompt changes the hash, so a different one gives a different picture.
    internal static byte[] Encode(string model, HubTask task, PictureFormat format)
    {
        var hashed = task.Prompt + (task.NegativePrompt.Length > 0 ? "\nnot: " + task.NegativePrompt : "") + (task.Seed is { } seed ? "\nseed: " + seed : "");
        var random = new Random(Seed(model, hashed));
        var info = new SKImageInfo(task.Width, task.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Scale(task.Width / (float)Side, task.Height / (float)Side);
        var hue = random.NextSingle() * 360;
        DrawBackground(canvas, random, hue);
        DrawShapes(canvas, random, hue);
        using var image = surface.Snapshot();
        using var data = format == PictureFormat.Png
            ? image.Encode(SKEncodedImageFormat.Png, 100)
            : image.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    // FNV-1a: the same picture for the same prompt in every run; a seed needs no cryptographic hash.
    private static int Seed(string model, string prompt)
    {
        var hash = 2166136261u;
        foreach (var value in Encoding.UTF8.GetBytes(model + "\n" + prompt))
            hash = (hash ^ value) * 16777619u;
        return unchecked((int)hash);
    }

    private static void DrawBackground(SKCanvas canvas, Random random, float hue)
    {
        var from = SKColor.FromHsv(hue, 55 + random.NextSingle() * 40, 35 + random.NextSingle() * 50);
        var to = SKColor.FromHsv((hue + 90 + random.NextSingle() * 180) % 360, 50 + random.NextSingle() * 50, 40 + random.NextSingle() * 60);
        var angle = random.NextSingle() * MathF.Tau;
        var (sin, cos) = MathF.SinCos(angle);
        var centre = new SKPoint(Side / 2f, Side / 2f);
        var reach = new SKPoint(cos * Side / 2, sin * Side / 2);
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(centre - reach, centre + reach, [from, to], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, Side, Side, paint);
    }

    private static void DrawShapes(SKCanvas canvas, Random random, float hue)
    {
        using var paint = new SKPaint { IsAntialias = true };
        var count = 6 + random.Next(8);
        for (var i = 0; i < count; i++)
        {
            var colour = SKColor.FromHsv((hue + random.NextSingle() * 240) % 360, 40 + random.NextSingle() * 60, 50 + random.NextSingle() * 50)
                .WithAlpha((byte)(110 + random.Next(130)));
            var x = random.NextSingle() * Side;
            var y = random.NextSingle() * Side;
            var size = 30 + random.NextSingle() * 150;
            paint.Color = colour;
            switch (random.Next(3))
            {
                case 0:
                    paint.Style = SKPaintStyle.Fill;
                    canvas.DrawCircle(x, y, size, paint);
                    break;
                case 1:
                    paint.Style = SKPaintStyle.Fill;
                    canvas.Save();
                    canvas.RotateDegrees(random.NextSingle() * 180, x, y);
                    canvas.DrawRoundRect(x - size, y - size / 4, size * 2, size / 2, 12, 12, paint);
                    canvas.Restore();
                    break;
                default:
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = 6 + random.NextSingle() * 18;
                    canvas.DrawCircle(x, y, size, paint);
                    break;
            }
        }
    }
}
