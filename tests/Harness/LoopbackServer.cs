using Easel.LocalServices;
using Microsoft.AspNetCore.Http;

namespace Easel.Testing;

/// <summary>
/// A loopback HTTP peer for tests: records every request it receives (in arrival order) and answers
/// each as <see cref="Respond"/> says; by default 200 with an empty body.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly LoopbackHost host;
    private readonly List<RecordedRequest> requests = [];
    private readonly Lock gate = new();

    private LoopbackServer() => host = LoopbackHost.Open([HandleAsync]);

    /// <summary>Scheme, address and port, for example "http://127.0.0.1:40123".</summary>
    public string BaseUrl => host.Bases[0];

    /// <summary>Decides the reply to each request; may be changed at any time.</summary>
    public Func<RecordedRequest, Reply> Respond { get; set; } = _ => Reply.Status(200);

    /// <summary>A copy of the requests received so far.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (gate)
                return [.. requests];
        }
    }

    /// <summary>Starts a server on a free loopback port.</summary>
    public static Task<LoopbackServer> StartAsync() => Task.FromResult(new LoopbackServer());

    /// <summary>Stops the server.</summary>
    public async ValueTask DisposeAsync() => await host.LeaveAsync().ConfigureAwait(false);

    private async Task HandleAsync(HttpContext context)
    {
        var request = await RecordedRequest.ReadAsync(context).ConfigureAwait(false);
        lock (gate)
            requests.Add(request);
        await Respond(request).WriteAsync(context).ConfigureAwait(false);
    }
}
