using System.Runtime.InteropServices;

namespace Easel.Desktop.Input;

/// <summary>
/// Counts left-button presses and releases as the X server reports them, on a connection and
/// thread of its own. The window library keeps only the button's state at each poll, so a press
/// and release between two polls leave no trace there; these counts still show them. Without the
/// X input extension both counts stay 0.
/// </summary>
internal sealed partial class RawButtonClicks
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    private const int LeftButton = 1;

    private int presses;
    private int clicks;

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
        new Thread(counter.Run) { IsBackground = true, Name = "raw clicks" }.Start();
        return counter;
    }

    private void Run()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display != 0 && Select(display))
                Listen(display);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    private unsafe bool Select(nint display)
    {
        if (XQueryExtension(display, "XInputExtension", out _, out _, out _) == 0)
            return false;
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        var bits = stackalloc byte[3];
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllDevices, Length = 3, Bits = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        return true;
    }

    private unsafe void Listen(nint display)
    {
        var outstanding = false;
        var xEvent = stackalloc byte[192];
        while (true)
        {
            XNextEvent(display, xEvent);
            if (*(int*)xEvent != GenericEvent || XGetEventData(display, xEvent) == 0)
                continue;
            var kind = *(int*)(xEvent + 36);
            var data = *(byte**)(xEvent + 48);
            // Each physical (or test) device reports once; a master's copy of the same press would count it twice.
            var fromItself = data is not null && *(int*)(data + 48) == *(int*)(data + 52);
            var button = data is null ? 0 : *(int*)(data + 56);
            XFreeEventData(display, xEvent);
            if (button != LeftButton || !fromItself)
                continue;
            if (kind == RawButtonPress)
            {
                outstanding = true;
                Interlocked.Increment(ref presses);
            }
            else if (kind == RawButtonRelease && outstanding)
            {
                outstanding = false;
                Interlocked.Increment(ref clicks);
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XNextEvent(nint display, byte* xEvent);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static unsafe partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
