// SIGINT (Ctrl+C), SIGTERM and SIGHUP ask the app to quit as its close button does: the window
// closes after the frame, and start-up and shut-down run their course instead of being cut off.
// Limits: POSIX signals only; a second signal asks again and changes nothing, and SIGKILL cannot be
// caught, so a killed app leaves its temporary files to the next start's sweep.
// Depends on the .NET runtime's PosixSignalRegistration (no native code of our own).
using System.Runtime.InteropServices;
using Easel.Engine.Services;

namespace Easel.Desktop.Platform;

internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    public QuitSignals(IAppLifetime lifetime)
    {
        Action<PosixSignalContext> quit = context =>
        {
            // The process must not end here: the window loop ends it in order.
            context.Cancel = true;
            lifetime.Quit();
        };
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, quit),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, quit),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, quit),
        ];
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
    }
}
