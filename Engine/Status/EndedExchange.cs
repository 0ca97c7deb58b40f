using Easel.Engine.Net;

namespace Easel.Engine.Status;

/// <summary>
/// An exchange the screen waited for in the previous frame and no longer does, with how it ended:
/// failed for a web request that did not succeed; otherwise (done, cancelled, or its screen gone) not.
/// </summary>
public readonly record struct EndedExchange(object Exchange, bool Failed)
{
    internal static EndedExchange Of(object exchange) =>
        new(exchange, exchange is WebRequest { Result: not (WebResult.Success or WebResult.InProgress) });
}
