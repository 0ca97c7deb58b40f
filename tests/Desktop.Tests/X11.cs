using System.Runtime.InteropServices;
using SkiaSharp;

namespace Easel.Desktop.Tests;

// The few Xlib calls the tests need beyond xdotool: is a display up, the close message a window
// manager would send, the work area a window manager's panels leave, binding a spare keycode for
// characters outside ASCII, and reading what the screen shows.
internal static partial class X11
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;

    public static bool CanOpen(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
                return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// A connection to <paramref name="display"/>, once it accepts one, held until disposed: a server
    /// started without -noreset resets whenever its last client leaves, and turns away whoever connects
    /// during the reset, such as the next test's app.
    /// </summary>
    public static IDisposable Hold(string display, TimeSpan patience)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var connection = XOpenDisplay(display);
            if (connection != 0)
                return new HeldConnection(connection);
            if (clock.Elapsed > patience)
                throw new InvalidOperationException($"The X display {display} accepted no connection within {patience.TotalSeconds} s.");
            Thread.Sleep(50);
        }
    }

    private sealed class HeldConnection(nint connection) : IDisposable
    {
        public void Dispose() => XCloseDisplay(connection);
    }

    /// <summary>Sends WM_DELETE_WINDOW, as the window's close button does.</summary>
    public static unsafe void SendClose(string display, ulong window)
    {
        var connection = Open(display);
        try
        {
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(connection, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the 192-byte XEvent union (64-bit layout).
            var buffer = stackalloc byte[192];
            new Span<byte>(buffer, 192).Clear();
            *(int*)buffer = ClientMessage;
            *(ulong*)(buffer + 32) = window;
            *(ulong*)(buffer + 40) = protocols;
            *(int*)(buffer + 48) = 32;
            *(long*)(buffer + 56) = (long)delete;
            XSendEvent(connection, window, 0, 0, buffer);
            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>Sets the root window's _NET_WORKAREA (one desktop), as a window manager with a panel does.</summary>
    public static unsafe void SetWorkArea(string display, int x, int y, int width, int height)
    {
        var connection = Open(display);
        try
        {
            var workArea = XInternAtom(connection, "_NET_WORKAREA", 0);
            // 32-bit items go to Xlib as C longs.
            var values = stackalloc long[] { x, y, width, height };
            XChangeProperty(connection, XDefaultRootWindow(connection), workArea, CardinalType, 32, PropModeReplace, values, 4);
            XSync(connection, 0);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// Says on <paramref name="display"/>'s root window what a window manager that follows the
    /// freedesktop hints says (a check window, and that it keeps windows' maximised state), without
    /// managing anything, so that a window library started afterwards reads the state
    /// <see cref="SetMaximised"/> gives. Held until disposed.
    /// </summary>
    public static unsafe IDisposable PretendWindowManager(string display)
    {
        var connection = Open(display);
        var root = XDefaultRootWindow(connection);
        var check = XCreateSimpleWindow(connection, root, 0, 0, 1, 1, 0, 0, 0);
        var checkAtom = XInternAtom(connection, "_NET_SUPPORTING_WM_CHECK", 0);
        var checkValue = stackalloc long[] { (long)check };
        XChangeProperty(connection, root, checkAtom, WindowType, 32, PropModeReplace, checkValue, 1);
        XChangeProperty(connection, check, checkAtom, WindowType, 32, PropModeReplace, checkValue, 1);
        var supported = stackalloc long[]
        {
            (long)XInternAtom(connection, "_NET_WM_STATE", 0),
            (long)XInternAtom(connection, "_NET_WM_STATE_MAXIMIZED_VERT", 0),
            (long)XInternAtom(connection, "_NET_WM_STATE_MAXIMIZED_HORZ", 0),
        };
        XChangeProperty(connection, root, XInternAtom(connection, "_NET_SUPPORTED", 0), AtomType, 32, PropModeReplace, supported, 3);
        XSync(connection, 0);
        return new HeldConnection(connection);
    }

    /// <summary>Marks <paramref name="window"/> maximised in its _NET_WM_STATE, as a window manager does when it maximises it.</summary>
    public static unsafe void SetMaximised(string display, ulong window)
    {
        var connection = Open(display);
        try
        {
            var state = stackalloc long[]
            {
                (long)XInternAtom(connection, "_NET_WM_STATE_MAXIMIZED_VERT", 0),
                (long)XInternAtom(connection, "_NET_WM_STATE_MAXIMIZED_HORZ", 0),
            };
            XChangeProperty(connection, window, XInternAtom(connection, "_NET_WM_STATE", 0), AtomType, 32, PropModeReplace, state, 2);
            XSync(connection, 0);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// Binds the keysym of <paramref name="character"/> to an unused keycode and returns the keysym's
    /// name for xdotool, which then finds it in the keymap; dispose to unbind.
    /// </summary>
    public static unsafe KeyBinding Bind(string display, int character)
    {
        var connection = Open(display);
        XDisplayKeycodes(connection, out var min, out var max);
        var mapping = XGetKeyboardMapping(connection, (byte)min, max - min + 1, out var perCode);
        var spare = -1;
        for (var code = max; code >= min && spare < 0; code--)
        {
            var empty = true;
            for (var i = 0; i < perCode; i++)
                empty &= mapping[(code - min) * perCode + i] == 0;
            if (empty)
                spare = code;
        }
        XFree(mapping);
        if (spare < 0)
        {
            XCloseDisplay(connection);
            throw new InvalidOperationException("The X server has no spare keycode to bind.");
        }
        var keysym = character <= 0xFF ? (ulong)character : 0x01000000UL | (uint)character;
        var syms = stackalloc ulong[] { keysym, keysym };
        XChangeKeyboardMapping(connection, spare, 2, syms, 1);
        XSync(connection, 0);
        var name = Marshal.PtrToStringAnsi(XKeysymToString(keysym)) ?? throw new InvalidOperationException($"No keysym name for U+{character:X4}.");
        return new KeyBinding(connection, spare, name);
    }

    /// <summary>What the screen shows in a rectangle of the root window, as opaque BGRA pixels.</summary>
    public static unsafe SKBitmap Capture(string display, int x, int y, int width, int height)
    {
        var connection = Open(display);
        try
        {
            var image = XGetImage(connection, XDefaultRootWindow(connection), x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == null)
                throw new InvalidOperationException($"The X server gave no picture of {width} x {height} at {x}, {y}.");
            try
            {
                return ToBitmap(image, width, height);
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    // XImage (64-bit layout): data at 16, bytes_per_line at 44, bits_per_pixel at 48, the red, green
    // and blue masks at 56, 64 and 72. A 24-bit screen keeps each pixel in 32 bits.
    private static unsafe SKBitmap ToBitmap(byte* image, int width, int height)
    {
        var data = *(byte**)(image + 16);
        var stride = *(int*)(image + 44);
        var bitsPerPixel = *(int*)(image + 48);
        var (red, green, blue) = (*(ulong*)(image + 56), *(ulong*)(image + 64), *(ulong*)(image + 72));
        if (bitsPerPixel != 32)
            throw new InvalidOperationException($"The screen holds {bitsPerPixel} bits a pixel; the tests read 32.");
        var bitmap = new SKBitmap(width, height, SKColorType.Bgra8888, SKAlphaType.Opaque);
        for (var row = 0; row < height; row++)
        {
            var line = (uint*)(data + row * stride);
            for (var column = 0; column < width; column++)
            {
                var pixel = line[column];
                bitmap.SetPixel(column, row, new SKColor(Channel(pixel, red), Channel(pixel, green), Channel(pixel, blue)));
            }
        }
        return bitmap;
    }

    private static byte Channel(uint pixel, ulong mask) =>
        (byte)((pixel & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));

    private static nint Open(string display)
    {
        var connection = XOpenDisplay(display);
        return connection != 0 ? connection : throw new InvalidOperationException($"Cannot open the X display {display}.");
    }

    public sealed class KeyBinding(nint connection, int keycode, string keysymName) : IDisposable
    {
        public string KeysymName { get; } = keysymName;

        public unsafe void Dispose()
        {
            var none = stackalloc ulong[] { 0, 0 };
            XChangeKeyboardMapping(connection, keycode, 2, none, 1);
            XSync(connection, 0);
            XCloseDisplay(connection);
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static unsafe partial int XSendEvent(nint display, ulong window, int propagate, long mask, byte* xevent);

    [LibraryImport(Library)]
    private static partial int XFlush(nint display);

    [LibraryImport(Library)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    private static partial int XDisplayKeycodes(nint display, out int min, out int max);

    [LibraryImport(Library)]
    private static unsafe partial ulong* XGetKeyboardMapping(nint display, byte first, int count, out int keysymsPerKeycode);

    [LibraryImport(Library)]
    private static unsafe partial int XChangeKeyboardMapping(nint display, int first, int keysymsPerKeycode, ulong* keysyms, int count);

    [LibraryImport(Library)]
    private static unsafe partial int XFree(void* data);

    [LibraryImport(Library)]
    private static partial nint XKeysymToString(ulong keysym);

    private const int ZPixmap = 2;
    private const ulong AtomType = 4;
    private const ulong CardinalType = 6;
    private const ulong WindowType = 33;
    private const int PropModeReplace = 0;

    [LibraryImport(Library)]
    private static unsafe partial int XChangeProperty(nint display, ulong window, ulong property, ulong type, int format, int mode, long* data, int count);

    [LibraryImport(Library)]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    private static partial ulong XCreateSimpleWindow(nint display, ulong parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

    [LibraryImport(Library)]
    private static unsafe partial byte* XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(Library)]
    private static unsafe partial int XDestroyImage(byte* image);
}
