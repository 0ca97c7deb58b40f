// The system clipboard's text, through the window library (raylib, over GLFW's X11 selections).
// Limits: reads at most what the caller asks for, but the window library itself takes in the whole
// selection first, and waits for its owner to answer (a program that owns the clipboard and never
// answers would stall the window); the clipboard of X is served only while the window polls its
// events, and what was copied is gone when the app quits. Main thread, after the window opened.
// Depends on raylib's GetClipboardText and SetClipboardText (the libraylib.so that the Raylib-cs
// package ships), and through it on libX11.so.6 (Debian package libx11-6).
using System.Text;
using Easel.Engine.Services;
using Raylib_cs;

namespace Easel.Desktop.Platform;

internal sealed class WindowClipboard : IClipboard
{
    public unsafe string Read(int maxChars)
    {
        var text = (byte*)Raylib.GetClipboardText();
        if (text is null || maxChars <= 0)
            return "";
        // A UTF-16 unit takes at most three bytes of UTF-8.
        var most = (int)Math.Min(int.MaxValue, 3L * maxChars);
        var length = 0;
        while (length < most && text[length] != 0)
            length++;
        // Cut short, the last character may be incomplete: it goes whole.
        if (length == most && text[length] != 0)
        {
            while (length > 0 && (text[length] & 0xC0) == 0x80)
                length--;
        }
        var decoded = Encoding.UTF8.GetString(text, length);
        if (decoded.Length <= maxChars)
            return decoded;
        return decoded[..(char.IsHighSurrogate(decoded[maxChars - 1]) ? maxChars - 1 : maxChars)];
    }

    public void Write(string text) => Raylib.SetClipboardText(text);
}
