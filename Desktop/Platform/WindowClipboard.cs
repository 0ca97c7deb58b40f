// The system clipboard's text, through the window library (raylib, over GLFW's X11 selections).
// Limits: hands over at most what the caller asks for, with a count of all the clipboard holds, but
// the window library itself takes in the whole selection first, and waits for its owner to answer
// (a program that owns the clipboard and never answers would stall the window). An owner that
// cannot hand over its text (one that sends a large selection in one piece, past what the X server
// takes) gives nothing, which reads as an empty clipboard. The clipboard of X is served only while
// the window polls its events, and what was copied is gone when the app quits. Main thread, after
// the window opened.
// Depends on raylib's GetClipboardText and SetClipboardText (the libraylib.so that the Raylib-cs
// package ships), and through it on libX11.so.6 (Debian package libx11-6).
using System.Runtime.InteropServices;
using System.Text;
using Easel.Engine.Services;
using Raylib_cs;

namespace Easel.Desktop.Platform;

internal sealed class WindowClipboard : IClipboard
{
    public unsafe ClipboardText Read(int maxChars)
    {
        var text = (byte*)Raylib.GetClipboardText();
        if (text is null)
            return new("", 0);
        ReadOnlySpan<byte> whole;
        try
        {
            whole = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text);
        }
        catch (ArgumentException)
        {
            // Over 2 GiB of text: more than any field takes, and more than can be counted here.
            return new("", 0);
        }
        // Counted whole, so that a paste cut short can say of how much.
        var length = Encoding.UTF8.GetCharCount(whole);
        if (maxChars <= 0)
            return new("", length);
        // A UTF-16 unit takes at most three bytes of UTF-8.
        var most = (int)Math.Min(int.MaxValue, 3L * maxChars);
        var taken = whole.Length;
        // Cut short, the last character may be incomplete: it goes whole.
        if (taken > most)
        {
            taken = most;
            while (taken > 0 && (whole[taken] & 0xC0) == 0x80)
                taken--;
        }
        var decoded = Encoding.UTF8.GetString(whole[..taken]);
        if (decoded.Length > maxChars)
            decoded = decoded[..(char.IsHighSurrogate(decoded[maxChars - 1]) ? maxChars - 1 : maxChars)];
        return new(decoded, length);
    }

    public void Write(string text) => Raylib.SetClipboardText(text);
}
