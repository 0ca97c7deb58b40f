// The part of the screen a window manager leaves to windows (the screen without its panels and
// docks): the root window's _NET_WORKAREA for the current desktop (_NET_CURRENT_DESKTOP, else the
// first). Reads over a connection the caller holds open, on the thread that uses it.
// Limits: one rectangle for the whole X screen, as the property gives it, which the caller cuts to
// each monitor; null where no window manager sets it (a bare Xvfb) or the numbers make no sense;
// at most 64 desktops are read.
// Depends on libX11.so.6 (Debian package libx11-6).
using System.Runtime.InteropServices;

namespace Easel.Desktop.Platform;

internal static partial class X11WorkArea
{
    private const string Library = "libX11.so.6";
    private const nuint CardinalType = 6;
    // Four numbers a desktop; more desktops than this are not read.
    private const int MaxDesktops = 64;
    // X keeps positions and sizes in 16 bits.
    private const long Limit = 32767;

    /// <summary>The work area of the X display <paramref name="display"/> (an open Xlib connection).</summary>
    public static ScreenRect? Read(nint display)
    {
        var root = XDefaultRootWindow(display);
        var current = Cardinals(display, root, "_NET_CURRENT_DESKTOP", 1);
        var desktop = current is [>= 0 and < MaxDesktops] ? (int)current[0] : 0;
        var areas = Cardinals(display, root, "_NET_WORKAREA", 4 * MaxDesktops);
        if (areas.Length < 4 * (desktop + 1))
            desktop = 0;
        if (areas.Length < 4)
            return null;
        var (x, y, width, height) = (areas[4 * desktop], areas[4 * desktop + 1], areas[4 * desktop + 2], areas[4 * desktop + 3]);
        var sensible = Math.Abs(x) <= Limit && Math.Abs(y) <= Limit && width is > 0 and <= Limit && height is > 0 and <= Limit;
        return sensible ? new ScreenRect((int)x, (int)y, (int)width, (int)height) : null;
    }

    // A property of 32-bit cardinals, at most `most` of them; empty when it is not set or of another type.
    private static unsafe long[] Cardinals(nint display, nuint window, string name, int most)
    {
        // Only an atom that exists: asking must not make one on the server.
        var atom = XInternAtom(display, name, onlyIfExists: 1);
        if (atom == 0)
            return [];
        if (XGetWindowProperty(display, window, atom, 0, most, 0, CardinalType, out var type, out var format, out var count, out _, out var data) != 0)
            return [];
        if (data == null)
            return [];
        try
        {
            if (type != CardinalType || format != 32)
                return [];
            // Xlib hands 32-bit items over as C longs.
            var values = new long[(int)Math.Min(count, (nuint)most)];
            for (var i = 0; i < values.Length; i++)
                values[i] = ((nint*)data)[i];
            return values;
        }
        finally
        {
            XFree(data);
        }
    }

    [LibraryImport(Library)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static unsafe partial int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out byte* data);

    [LibraryImport(Library)]
    private static unsafe partial int XFree(void* data);
}
