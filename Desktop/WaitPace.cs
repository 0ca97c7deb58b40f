namespace Easel.Desktop;

/// <summary>
/// While an exchange of the screen waits, what changes by itself (the busy mark's ring and seconds,
/// a screen's own clock, the caret's blink) is drawn together, at most twice a second: each redraw
/// costs the software renderer several milliseconds, and a wait may last minutes. A change made by a
/// person, or anything the window must show at once, is drawn at once; one held back is drawn as
/// soon as the pace allows.
/// </summary>
internal sealed class WaitPace
{
    /// <summary>The least time between two frames drawn while waiting, in seconds.</summary>
    public const double LeastSeconds = 0.5;

    private double lastDrawnSeconds = double.NegativeInfinity;
    private bool held;

    /// <summary>Whether to draw this tick: <paramref name="changed"/> by itself, or <paramref name="atOnce"/>.</summary>
    public bool Allows(bool changed, bool atOnce, bool waiting, double nowSeconds)
    {
        if (atOnce || ((changed || held) && (!waiting || nowSeconds - lastDrawnSeconds >= LeastSeconds)))
        {
            held = false;
            return true;
        }
        held |= changed;
        return false;
    }

    /// <summary>A frame was drawn at <paramref name="nowSeconds"/>.</summary>
    public void Drawn(double nowSeconds) => lastDrawnSeconds = nowSeconds;
}
