using System.Collections.Concurrent;
using Easel.Engine.Ui;

namespace Easel.Engine.Status;

/// <summary>
/// Hands each error line that a component's exchange wrote to the picture area of that component,
/// as its <see cref="RawImageView.LastFailure"/>. Lines may come from any thread; they reach the
/// areas on the main thread, during the frame.
/// </summary>
internal sealed class FailedTries
{
    private readonly ConcurrentQueue<(Behaviour Owner, LogLine Line)> arrived = new();

    public FailedTries(Log log) => log.OnFailure((owner, line) => arrived.Enqueue(((Behaviour)owner, line)));

    public void Show()
    {
        while (arrived.TryDequeue(out var failed))
        {
            // A screen that has gone shows nothing of its exchanges.
            if (PictureAreas.Of(failed.Owner) is { } area)
                area.LastFailureLine = failed.Line;
        }
    }
}
