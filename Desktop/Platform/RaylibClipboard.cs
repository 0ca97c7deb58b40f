using Easel.Engine.Services;
using Raylib_cs;

namespace Easel.Desktop.Platform;

/// <summary>
/// The X clipboard through raylib (GLFW owns the selection while the window is open; the text is
/// gone for other programs once Easel quits, unless a clipboard manager took it). Main thread only,
/// with the window open. A NUL cannot travel as C text, so text is cut at the first one.
/// </summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void Copy(string text)
    {
        var end = text.IndexOf('\0', StringComparison.Ordinal);
        Raylib.SetClipboardText(end < 0 ? text : text[..end]);
    }
}
