using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>
/// The window library's one window, made hidden at the reference size as the first step of the
/// start: making it (the GL driver loads and sets up) is the longest step, and nothing else the
/// start does needs it, so the rest gets ready on workers meanwhile. <see cref="AppWindow"/> then
/// takes it over, sizes, places and shows it. Disposing closes it (once, however often it is called);
/// dispose it after everything drawn in it.
/// </summary>
internal sealed class NativeWindow : IDisposable
{
    private const int StartWidth = (int)LayoutRect.ReferenceWidth;
    private const int StartHeight = (int)LayoutRect.ReferenceHeight;

    private bool open = true;

    private NativeWindow() { }

    /// <summary>
    /// Keeps the window library's own log lines (on standard output) to its errors; call it before
    /// any thread uses the library.
    /// </summary>
    public static void Quiet() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    /// <summary>Makes the window, hidden; the display must be known to open (see <see cref="Platform.DisplayCheck"/>).</summary>
    public static NativeWindow OpenHidden()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(StartWidth, StartHeight, WindowIdentity.AppName);
        return new NativeWindow();
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        Raylib.CloseWindow();
    }
}
