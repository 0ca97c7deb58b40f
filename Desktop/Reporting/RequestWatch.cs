using Easel.Engine.Core;
using Easel.Engine.Net;

namespace Easel.Desktop.Reporting;

/// <summary>
/// Notes in the report when an exchange of the screen on show starts to wait and how it ends: a
/// web request that did not succeed counts as failed; one that stops being waited for without
/// ending (cancelled, or its screen gone) as finished.
/// </summary>
internal sealed class RequestWatch(RunReport report)
{
    private readonly Dictionary<object, string> waiting = [];
    private readonly HashSet<object> seen = [];

    /// <summary>After the engine's frame, on the main thread.</summary>
    public void Update(World world)
    {
        seen.Clear();
        foreach (var exchange in world.Steps.Waiting)
        {
            seen.Add(exchange.Exchange);
            if (waiting.TryAdd(exchange.Exchange, world.Scenes.Current ?? ""))
                report.Request("started", waiting[exchange.Exchange]);
        }
        if (waiting.Count == seen.Count)
            return;
        foreach (var (exchange, screen) in waiting.Where(entry => !seen.Contains(entry.Key)).ToList())
        {
            waiting.Remove(exchange);
            report.Request(Failed(exchange) ? "failed" : "finished", screen);
        }
    }

    private static bool Failed(object exchange) =>
        exchange is WebRequest { Result: not (WebResult.Success or WebResult.InProgress) };
}
