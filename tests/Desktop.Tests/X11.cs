using System.Runtime.InteropServices;

namespace Easel.Desktop.Tests;

// The few Xlib calls the tests need beyond xdotool: is a display up, the close message a window
// manager would send, and binding a spare keycode for characters outside ASCII.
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
}
