using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>Whether the window shows the keyboard's focus ring around a rect, as a person sees it.</summary>
internal static class FocusRings
{
    private static readonly SKColor Ring = new(230, 140, 20);

    // Ring-coloured pixels on all four sides, within a few pixels outside the control's rect.
    public static bool Around(Person person, ulong window, AppProcess app, (int X, int Y, int Width, int Height) rect)
    {
        using var shot = person.Screenshot(window, app.Home.File("ring.png"));
        var (middleX, middleY) = (rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var band = Enumerable.Range(1, 6).ToList();
        bool Any(Func<int, (int X, int Y)> at) => band.Select(at).Any(point => Near(shot.GetPixel(point.X, point.Y)));
        return Any(d => (rect.X - d, middleY)) && Any(d => (rect.X + rect.Width - 1 + d, middleY))
            && Any(d => (middleX, rect.Y - d)) && Any(d => (middleX, rect.Y + rect.Height - 1 + d));
    }

    private static bool Near(SKColor pixel) =>
        Math.Abs(pixel.Red - Ring.Red) < 40 && Math.Abs(pixel.Green - Ring.Green) < 40 && Math.Abs(pixel.Blue - Ring.Blue) < 40;
}
