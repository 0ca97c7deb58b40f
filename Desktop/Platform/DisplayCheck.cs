// Opens the X display before the window library does: with no display that library ends the
// process, so a missing one is found here and told to the user. The connection stays open until
// the window is up, so that the server does not reset in between, and the work area is read over it.
// Limits: X11 only, the display that DISPLAY names; it says whether a connection opens, not whether
// the window library will manage a window on it.
// Depends on libX11.so.6 (Debian package libx11-6); without it the problem says so.
using System.Runtime.InteropServices;

namespace Easel.Desktop.Platform;

internal sealed partial class DisplayCheck : IDisposable
{
    private const string X11 = "libX11.so.6";

    private nint display;

    private DisplayCheck(nint display) => this.display = display;

    /// <summary>An open connection, or null with the reason in <paramref name="problem"/>.</summary>
    public static DisplayCheck? Open(out string problem)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no X display is set (DISPLAY is empty). Start an X server (for example Xvfb) and set DISPLAY.";
            return null;
        }
        try
        {
            var display = XOpenDisplay(0);
            if (display != 0)
            {
                problem = "";
                return new DisplayCheck(display);
            }
            problem = $"the X display '{name}' cannot be opened. Check that its X server runs and that DISPLAY is right.";
        }
        catch (DllNotFoundException)
        {
            problem = "libX11 is not installed (package libx11-6).";
        }
        return null;
    }

    /// <summary>The screen's work area (see <see cref="X11WorkArea"/>), read over this connection before the window library opens its own.</summary>
    public ScreenRect? WorkArea() => display == 0 ? null : X11WorkArea.Read(display);

    public void Dispose()
    {
        if (display == 0)
            return;
        XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
