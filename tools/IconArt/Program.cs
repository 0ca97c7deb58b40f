using SkiaSharp;

namespace Easel.IconArt;

/// <summary>
/// Draws the app's icon: a canvas on an easel, a sun and a hill painted on it, on a rounded tile.
/// One drawing in a 256-unit square, scaled to each size, so every size shows the same picture.
/// Usage: dotnet run --project tools/IconArt -- OUTPUT_FOLDER (writes hicolor/SIZExSIZE/apps/easel.png).
/// </summary>
internal static class Program
{
    private static readonly int[] Sizes = [48, 128, 256];

    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("Usage: Easel.IconArt OUTPUT_FOLDER");
            return 2;
        }
        foreach (var size in Sizes)
        {
            var folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "easel.png");
            using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(size / 256f);
                Draw(canvas);
            }
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var stream = File.Create(file);
            data.SaveTo(stream);
            Console.WriteLine(file);
        }
        return 0;
    }

    private static void Draw(SKCanvas canvas)
    {
        using var paint = new SKPaint { IsAntialias = true };

        // The tile: a deep blue evening, lighter at the top.
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 8), new SKPoint(0, 248),
            [new SKColor(0x3B, 0x5B, 0xDB), new SKColor(0x24, 0x1E, 0x6E)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(8, 8, 248, 248), 48, 48, paint);
        paint.Shader = null;

        // The easel's legs, behind the canvas.
        paint.Color = new SKColor(0xE8, 0xB0, 0x6A);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 14;
        paint.StrokeCap = SKStrokeCap.Round;
        canvas.DrawLine(128, 44, 72, 224, paint);
        canvas.DrawLine(128, 44, 184, 224, paint);
        canvas.DrawLine(128, 44, 128, 214, paint);

        // The canvas: white, with a thin frame.
        paint.Style = SKPaintStyle.Fill;
        var picture = new SKRect(58, 60, 198, 170);
        paint.Color = SKColors.White;
        canvas.DrawRoundRect(picture, 6, 6, paint);

        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(new SKRect(66, 68, 190, 162), 3, 3), antialias: true);
        // Sky, sun and hill painted on it.
        paint.Color = new SKColor(0xBF, 0xE3, 0xFF);
        canvas.DrawRect(new SKRect(66, 68, 190, 162), paint);
        paint.Color = new SKColor(0xFF, 0xB3, 0x2E);
        canvas.DrawCircle(152, 100, 17, paint);
        paint.Color = new SKColor(0x3F, 0xB9, 0x6B);
        canvas.DrawOval(new SKRect(40, 128, 170, 200), paint);
        paint.Color = new SKColor(0x2A, 0x93, 0x55);
        canvas.DrawOval(new SKRect(118, 138, 230, 196), paint);
        canvas.Restore();

        // The ledge the canvas stands on.
        paint.Color = new SKColor(0xC9, 0x8A, 0x46);
        canvas.DrawRoundRect(new SKRect(50, 168, 206, 182), 5, 5, paint);
    }
}
