using Easel.Engine.Core;

namespace Easel.Desktop.Reporting;

/// <summary>
/// Notes in the report when an exchange of the screen on show starts to wait and how it ends, as the
/// frame's status tells (<see cref="FrameStatus.Waiting"/>, <see cref="FrameStatus.Ended"/>).
/// </summary>
internal sealed class RequestWatch(RunReport report)
{
    private readonly Dictionary<object, string> waiting = [];

    /// <summary>After the engine's frame, on the main thread.</summary>
    public void Update(World world)
    {
        var status = world.Status;
        foreach (var exchange in status.Waiting)
        {
            if (waiting.TryAdd(exchange.Exchange, world.Scenes.Current ?? ""))
                report.Request("started", waiting[exchange.Exchange]);
        }
        foreach (var ended in status.Ended)
        {
            if (waiting.Remove(ended.Exchange, out var screen))
                report.Request(ended.Failed ? "failed" : "finished", screen);
        }
    }
}
