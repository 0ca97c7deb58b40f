// Expose events of this process's own top-level windows: the X server sends one when part of a
// window that was covered, off screen or minimised must be drawn again. The windows are found by
// their _NET_WM_PID (which the window library sets) among the root window's children and
// grandchildren (a window manager's frame sits between), and watched over a connection of its own.
// Limits: X11 only (under Wayland, only through XWayland); once listening, the calling thread is
// blocked for ever reading events; a window made after the search is not watched.
// Depends on libX11.so.6 (Debian package libx11-6); without it, or without a display or a window of
// this process, Listen returns at once.
using System.Runtime.InteropServices;

namespace Easel.Desktop.Platform;

internal static unsafe partial class X11Exposures
{
    private const string X11 = "libX11.so.6";
    private const int ExposeEvent = 12;
    private const nint ExposureMask = 1 << 15;
    private const nint Cardinal = 6;

    /// <summary>Calls <paramref name="exposed"/> on this thread each time one of the windows must be drawn again; returns only when they cannot be watched.</summary>
    public static void Listen(Action exposed)
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
                return;
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            if (pidAtom == 0 || Watch(display, pidAtom, XDefaultRootWindow(display), depth: 2) == 0)
                return;
            XFlush(display);
            XEvent xEvent;
            while (true)
            {
                XNextEvent(display, &xEvent);
                if (xEvent.type == ExposeEvent)
                    exposed();
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    // Selects exposures on every window under parent, this many levels down, that names this process; returns how many.
    private static int Watch(nint display, nint pidAtom, nint parent, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0)
            return 0;
        var watched = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = children[i];
                if (OwnerPid(display, pidAtom, window) == Environment.ProcessId)
                {
                    XSelectInput(display, window, ExposureMask);
                    watched++;
                }
                else if (depth > 1)
                {
                    watched += Watch(display, pidAtom, window, depth - 1);
                }
            }
        }
        finally
        {
            if (children is not null)
                XFree(children);
        }
        return watched;
    }

    private static long OwnerPid(nint display, nint pidAtom, nint window)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0 || data is null)
            return -1;
        // Format 32 comes as C longs.
        var pid = format == 32 && items == 1 ? *(long*)data : -1;
        XFree(data);
        return pid;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nint window, nint mask);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* xEvent);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);
}
