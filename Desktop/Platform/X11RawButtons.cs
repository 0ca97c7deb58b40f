// Mouse button presses and releases as the X server reports them, before any window sees them: XInput
// 2.2's raw button events (XI_RawButtonPress, XI_RawButtonRelease) of every device, selected on the
// root window over a connection of its own, read with the layouts of X11EventLayouts.
// Limits: X11 only (under Wayland, only through XWayland); once listening, the calling thread is
// blocked for ever reading events; a copy that a master device reports of its slave's press is
// skipped, so that each physical (or test) device's press is reported once.
// Depends on libX11.so.6 (Debian package libx11-6) and libXi.so.6 (libxi6); without either, or
// without a display or the server's input extension, Listen returns at once.
using System.Runtime.InteropServices;

namespace Easel.Desktop.Platform;

internal static unsafe partial class X11RawButtons
{
    private const string X11 = "libX11.so.6";
    private const string XInput = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;

    /// <summary>
    /// Reports each raw press (true) and release (false) with its button number (1 is the left one)
    /// to <paramref name="report"/>, on this thread, for ever; returns only when raw events cannot be had.
    /// </summary>
    public static void Listen(Action<int, bool> report)
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display != 0 && Select(display))
                Read(display, report);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    private static bool Select(nint display)
    {
        if (XQueryExtension(display, "XInputExtension", out _, out _, out _) == 0)
            return false;
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        var bits = stackalloc byte[3];
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new XIEventMask { deviceid = AllDevices, mask_len = 3, mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        return true;
    }

    private static void Read(nint display, Action<int, bool> report)
    {
        XEvent xEvent;
        while (true)
        {
            XNextEvent(display, &xEvent);
            if (xEvent.type != GenericEvent || XGetEventData(display, &xEvent.xcookie) == 0)
                continue;
            var kind = xEvent.xcookie.evtype;
            var raw = (XIRawEvent*)xEvent.xcookie.data;
            // A master device's copy of its slave's press names the slave as its source.
            var fromItself = raw is not null && raw->deviceid == raw->sourceid;
            var button = raw is null ? 0 : raw->detail;
            XFreeEventData(display, &xEvent.xcookie);
            if (fromItself && kind is RawButtonPress or RawButtonRelease)
                report(button, kind == RawButtonPress);
        }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* xEvent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(XInput)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
