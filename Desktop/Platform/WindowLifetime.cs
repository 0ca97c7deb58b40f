using Easel.Engine.Services;

namespace Easel.Desktop.Platform;

/// <summary>Quitting: the window closes after the frame that asked, and the process exits 0.</summary>
internal sealed class WindowLifetime : IAppLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
