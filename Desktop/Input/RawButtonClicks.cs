using Easel.Desktop.Platform;

namespace Easel.Desktop.Input;

/// <summary>
/// Counts left-button presses and releases as the X server reports them (see
/// <see cref="X11RawButtons"/>), on a thread of its own. The window library keeps only the button's
/// state at each poll, so a press and release between two polls leave no trace there; these counts
/// still show them. Without raw events both counts stay 0.
/// </summary>
internal sealed class RawButtonClicks
{
    private const int LeftButton = 1;

    private int presses;
    private int clicks;
    // Touched by the listening thread only.
    private bool outstanding;

    private RawButtonClicks() { }

    /// <summary>Left presses so far.</summary>
    public int Presses => Volatile.Read(ref presses);

    /// <summary>Left releases that ended a counted press, so far.</summary>
    public int Clicks => Volatile.Read(ref clicks);

    /// <summary>Starts listening; the thread lives as long as the process.</summary>
    public static RawButtonClicks Start()
    {
        var counter = new RawButtonClicks();
        // Connecting costs a few milliseconds: the thread does it, not the window's start.
        new Thread(() => X11RawButtons.Listen(counter.Count)) { IsBackground = true, Name = "raw clicks" }.Start();
        return counter;
    }

    private void Count(int button, bool pressed)
    {
        if (button != LeftButton)
            return;
        if (pressed)
        {
            outstanding = true;
            Interlocked.Increment(ref presses);
        }
        else if (outstanding)
        {
            outstanding = false;
            Interlocked.Increment(ref clicks);
        }
    }
}
