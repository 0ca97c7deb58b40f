// Quitting: the window closes after the frame that asked, and the process exits 0. Safe from any
// thread (signals ask from their own).
// Limits: a request, not an exit: start-up and shut-down run their course, and quitting waits for
// saves under way. Depends on nothing outside the process.
using Easel.Engine.Services;

namespace Easel.Desktop.Platform;

internal sealed class WindowLifetime : IAppLifetime
{
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    public void Quit() => quitRequested = true;
}
