using Easel.Engine.Services;

namespace Easel.Desktop.Platform;

/// <summary>Quitting: the window closes after the frame that asked, and the process exits 0. Safe from any thread (signals ask from their own).</summary>
internal sealed class WindowLifetime : IAppLifetime
{
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    public void Quit() => quitRequested = true;
}
