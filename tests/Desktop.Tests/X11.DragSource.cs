using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Easel.Desktop.Tests;

// A small drag source of the X drag-and-drop protocol (version 5), as a file manager is: it owns the
// drag selection, tells the target window of the drag (enter, one position), drops, answers the
// target's request for the selection with a file list (text/uri-list), and waits for it to finish.
internal static unsafe partial class X11
{
    private const int SelectionRequest = 30;
    private const int SelectionNotify = 31;
    private const int EventSize = 192;

    /// <summary>Drops <paramref name="files"/> on <paramref name="target"/>; false when the target did not finish the drop within <paramref name="patience"/>.</summary>
    public static bool DropFiles(string display, ulong target, IReadOnlyList<string> files, TimeSpan patience)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0)
            throw new InvalidOperationException($"The X display {display} cannot be opened.");
        try
        {
            ulong Atom(string name) => XInternAtom(connection, name, 0);
            var root = XDefaultRootWindow(connection);
            var source = XCreateSimpleWindow(connection, root, 0, 0, 1, 1, 0, 0, 0);
            var selection = Atom("XdndSelection");
            var uriList = Atom("text/uri-list");
            XSetSelectionOwner(connection, selection, source, 0);
            var uris = Encoding.UTF8.GetBytes(string.Concat(files.Select(file => new Uri(file).AbsoluteUri + "\r\n")));

            SendDrag(connection, target, Atom("XdndEnter"), (long)source, 5L << 24, (long)uriList, 0, 0);
            SendDrag(connection, target, Atom("XdndPosition"), (long)source, 0, (10L << 16) | 10, 0, (long)Atom("XdndActionCopy"));
            var dropped = false;
            var clock = Stopwatch.StartNew();
            var xevent = stackalloc byte[EventSize];
            while (clock.Elapsed < patience)
            {
                if (XPending(connection) == 0)
                {
                    Thread.Sleep(10);
                    continue;
                }
                XNextEvent(connection, xevent);
                var type = *(int*)xevent;
                if (type == ClientMessage && *(ulong*)(xevent + 40) == Atom("XdndStatus") && !dropped)
                {
                    SendDrag(connection, target, Atom("XdndDrop"), (long)source, 0, 0, 0, 0);
                    dropped = true;
                }
                else if (type == SelectionRequest)
                    AnswerDrag(connection, xevent, uriList, uris);
                else if (type == ClientMessage && *(ulong*)(xevent + 40) == Atom("XdndFinished"))
                    return true;
            }
            return false;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    // XClientMessageEvent in the XEvent union (64-bit layout): window at 32, message type at 40, format at 48, five longs from 56.
    private static void SendDrag(nint connection, ulong window, ulong messageType, long l0, long l1, long l2, long l3, long l4)
    {
        var buffer = stackalloc byte[EventSize];
        new Span<byte>(buffer, EventSize).Clear();
        *(int*)buffer = ClientMessage;
        *(ulong*)(buffer + 32) = window;
        *(ulong*)(buffer + 40) = messageType;
        *(int*)(buffer + 48) = 32;
        var data = (long*)(buffer + 56);
        (data[0], data[1], data[2], data[3], data[4]) = (l0, l1, l2, l3, l4);
        XSendEvent(connection, window, 0, 0, buffer);
        XFlush(connection);
    }

    // XSelectionRequestEvent: requestor at 40, selection 48, target 56, property 64, time 72. The answer
    // is the file list on the requestor's property, then a SelectionNotify naming it.
    private static void AnswerDrag(nint connection, byte* request, ulong uriList, byte[] uris)
    {
        var (requestor, selection, target, property, time) =
            (*(ulong*)(request + 40), *(ulong*)(request + 48), *(ulong*)(request + 56), *(ulong*)(request + 64), *(ulong*)(request + 72));
        if (target == uriList)
        {
            fixed (byte* data = uris)
                XChangeProperty(connection, requestor, property, uriList, 8, 0, data, uris.Length);
        }
        var notify = stackalloc byte[EventSize];
        new Span<byte>(notify, EventSize).Clear();
        *(int*)notify = SelectionNotify;
        *(ulong*)(notify + 32) = requestor;
        *(ulong*)(notify + 40) = selection;
        *(ulong*)(notify + 48) = target;
        *(ulong*)(notify + 56) = target == uriList ? property : 0;
        *(ulong*)(notify + 64) = time;
        XSendEvent(connection, requestor, 0, 0, notify);
        XFlush(connection);
    }

    [LibraryImport(Library)]
    private static partial int XSetSelectionOwner(nint display, ulong selection, ulong owner, ulong time);

    [LibraryImport(Library)]
    private static partial int XPending(nint display);

    [LibraryImport(Library)]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(Library)]
    private static partial int XChangeProperty(nint display, ulong window, ulong property, ulong type, int format, int mode, byte* data, int count);
}
