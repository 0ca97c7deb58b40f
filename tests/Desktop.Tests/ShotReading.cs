using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>What a test reads off a screenshot: where a colour is drawn, and pictures to answer with.</summary>
internal static class ShotReading
{
    /// <summary>The colour of the pictures the tests serve: drawn nowhere else on any screen.</summary>
    public static readonly SKColor PictureInk = new(200, 40, 90);

    /// <summary>A PNG of <paramref name="width"/> x <paramref name="height"/> in <see cref="PictureInk"/>.</summary>
    public static byte[] Picture(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(PictureInk);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The smallest rect, within <paramref name="within"/>, that holds every pixel near <paramref name="colour"/>; null when there is none.</summary>
    public static (int X, int Y, int Width, int Height)? Extent(SKBitmap shot, (int X, int Y, int Width, int Height) within, SKColor colour, int tolerance = 30)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = Math.Max(0, within.Y); y < Math.Min(shot.Height, within.Y + within.Height); y++)
        {
            for (var x = Math.Max(0, within.X); x < Math.Min(shot.Width, within.X + within.Width); x++)
            {
                if (!Near(shot.GetPixel(x, y), colour, tolerance))
                    continue;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        }
        return right < 0 ? null : (left, top, right - left + 1, bottom - top + 1);
    }

    public static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    /// <summary>On a portrait model screen, the column left of the picture area: only a notice card is ever dark there.</summary>
    public const int NoticeColumn = 28;

    /// <summary>The rows of the notice cards in <see cref="NoticeColumn"/>, or null when none shows.</summary>
    public static (int Top, int Bottom)? NoticeRows(SKBitmap shot)
    {
        int top = -1, bottom = -1;
        for (var y = 60; y < shot.Height - 60; y++)
        {
            var pixel = shot.GetPixel(NoticeColumn, y);
            if (pixel.Red >= 90 || pixel.Green >= 90 || pixel.Blue >= 90)
                continue;
            if (top < 0)
                top = y;
            bottom = y;
        }
        return top < 0 ? null : (top, bottom);
    }

    /// <summary><paramref name="rect"/> grown by <paramref name="by"/> pixels on every side.</summary>
    public static (int X, int Y, int Width, int Height) Grown((int X, int Y, int Width, int Height) rect, int by) =>
        (rect.X - by, rect.Y - by, rect.Width + 2 * by, rect.Height + 2 * by);
}
