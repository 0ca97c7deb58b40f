using Easel.Desktop.Platform;

namespace Easel.Desktop;

/// <summary>
/// Counts the X server's requests to draw the window again (see <see cref="X11Exposures"/>), heard on
/// a thread of its own: a still screen is drawn only when asked, so a window uncovered or brought
/// back from the taskbar must hear it. Without the listener the count stays 0.
/// </summary>
internal sealed class WindowExposures
{
    private int count;

    /// <summary>Requests so far.</summary>
    public int Count => Volatile.Read(ref count);

    /// <summary>Starts listening; call it once the window exists. The thread lives as long as the process.</summary>
    public void Start() =>
        new Thread(() => X11Exposures.Listen(() => Interlocked.Increment(ref count))) { IsBackground = true, Name = "exposures" }.Start();
}
