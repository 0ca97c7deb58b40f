using Easel.Engine.Core;

namespace Easel.Desktop;

/// <summary>
/// Where the window goes on the monitors present: at first start, fitted to the work area (wide on a
/// landscape one, in the portrait layout's proportions on another); later, where the person left it,
/// kept whole on a monitor.
/// </summary>
internal static class WindowFit
{
    /// <summary>The smallest window a person may make: a quarter of the reference layout each way.</summary>
    public const int MinimumWidth = (int)LayoutRect.ReferenceWidth / 4;

    /// <inheritdoc cref="MinimumWidth"/>
    public const int MinimumHeight = (int)LayoutRect.ReferenceHeight / 4;

    // The rest is left for the window manager's title bar and a margin round the window.
    private const double ScreenShare = 0.9;

    // The wide layout's own shape, 16:10.
    private const double WideShape = Arrangements.WideWidth / Arrangements.WideHeight;

    /// <summary>
    /// The first window, centred on <paramref name="workArea"/>. On a work area wider than tall: in the
    /// wide arrangement, as large as nine tenths of it allow in a 16:10 shape. Else the reference size,
    /// or smaller in the same proportions when that does not fit in nine tenths of it (a portrait
    /// screen is narrow, and the layout's text is drawn for the reference size).
    /// </summary>
    public static ScreenRect FirstWindow(ScreenRect workArea)
    {
        var (width, height) = workArea.Width > workArea.Height ? Wide(workArea) : Portrait(workArea);
        width = Fit(width, MinimumWidth, workArea.Width);
        height = Fit(height, MinimumHeight, workArea.Height);
        return new ScreenRect(workArea.X + (workArea.Width - width) / 2, workArea.Y + (workArea.Height - height) / 2, width, height);
    }

    private static (int Width, int Height) Wide(ScreenRect workArea)
    {
        var width = ScreenShare * Math.Min(workArea.Width, workArea.Height * WideShape);
        return ((int)Math.Round(width), (int)Math.Round(width / WideShape));
    }

    private static (int Width, int Height) Portrait(ScreenRect workArea)
    {
        var scale = Math.Min(1, ScreenShare * Math.Min(workArea.Width / LayoutRect.ReferenceWidth, workArea.Height / LayoutRect.ReferenceHeight));
        return ((int)Math.Round(LayoutRect.ReferenceWidth * scale), (int)Math.Round(LayoutRect.ReferenceHeight * scale));
    }

    /// <summary>
    /// A remembered window on the work areas present: on the one it overlaps most (<paramref name="fallback"/>
    /// when it overlaps none), shrunk to fit it and moved until it lies wholly inside it.
    /// </summary>
    public static ScreenRect Restore(ScreenRect remembered, IReadOnlyList<ScreenRect> workAreas, int fallback)
    {
        var area = workAreas[fallback];
        long most = 0;
        foreach (var candidate in workAreas)
        {
            var overlap = remembered.Overlap(candidate);
            if (overlap > most)
                (area, most) = (candidate, overlap);
        }
        var width = Fit(remembered.Width, MinimumWidth, area.Width);
        var height = Fit(remembered.Height, MinimumHeight, area.Height);
        var x = Math.Max(area.X, Math.Min(remembered.X, area.Right - width));
        var y = Math.Max(area.Y, Math.Min(remembered.Y, area.Bottom - height));
        return new ScreenRect(x, y, width, height);
    }

    // On a screen smaller than the minimum, the screen wins.
    private static int Fit(int length, int minimum, int available) => Math.Max(1, Math.Min(Math.Max(length, minimum), available));
}
