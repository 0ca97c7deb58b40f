using Easel.LocalServices;
using Microsoft.AspNetCore.Http;

namespace Easel.Testing;

/// <summary>
/// Stands before a stand-in on its bases: records every request (in arrival order) and answers it
/// as <see cref="Override"/> says, or, when that gives no reply, lets the stand-in answer.
/// </summary>
internal sealed class StandInFront(IStandIn service) : IStandIn
{
    private readonly RequestLog requests = new();

    public Func<RecordedRequest, Reply?>? Override { get; set; }

    public IReadOnlyList<RecordedRequest> Requests => requests.Snapshot();

    public IReadOnlyDictionary<string, string?> Settings => service.Settings;

    public IReadOnlyList<RequestDelegate> Handlers => [.. service.Handlers.Select(Before)];

    public void ServedBy(LoopbackHost host, IReadOnlyList<string> bases) => service.ServedBy(host, bases);

    public ValueTask DisposeAsync() => service.DisposeAsync();

    private RequestDelegate Before(RequestDelegate answer) => async context =>
    {
        // Kept, so that the stand-in reads the body again from its start.
        context.Request.EnableBuffering();
        var request = await RecordedRequest.ReadAsync(context).ConfigureAwait(false);
        requests.Add(request);
        if (Override?.Invoke(request) is { } reply)
        {
            await reply.WriteAsync(context).ConfigureAwait(false);
            return;
        }
        context.Request.Body.Position = 0;
        await answer(context).ConfigureAwait(false);
    };
}
