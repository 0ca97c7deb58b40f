using Easel.Engine.Core;

namespace Easel.Desktop;

/// <summary>
/// Where the window goes on the monitors present: at first start, fitted to the work area in the
/// portrait layout's proportions; later, where the person left it, kept whole on a monitor.
/// </summary>
internal static class WindowFit
{
    /// <summary>The smallest window a person may make: a quarter of the reference layout each way.</summary>
    public const int MinimumWidth = (int)LayoutRect.ReferenceWidth / 4;

    /// <inheritdoc cref="MinimumWidth"/>
    public const int MinimumHeight = (int)LayoutRect.ReferenceHeight / 4;

    // The rest is left for the window manager's title bar and a margin round the window.
    private const double ScreenShare = 0.9;

    /// <summary>
    /// The first window: the reference size, or smaller in the same proportions when that does not fit
    /// in nine tenths of <paramref name="workArea"/>; centred on it. Never larger than the reference
    /// size: the layout's text is drawn for it, and a person who wants more gets it remembered.
    /// </summary>
    public static ScreenRect FirstWindow(ScreenRect workArea)
    {
        var scale = Math.Min(1, ScreenShare * Math.Min(workArea.Width / LayoutRect.ReferenceWidth, workArea.Height / LayoutRect.ReferenceHeight));
        var width = Fit((int)Math.Round(LayoutRect.ReferenceWidth * scale), MinimumWidth, workArea.Width);
        var height = Fit((int)Math.Round(LayoutRect.ReferenceHeight * scale), MinimumHeight, workArea.Height);
        return new ScreenRect(workArea.X + (workArea.Width - width) / 2, workArea.Y + (workArea.Height - height) / 2, width, height);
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
