using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices;

/// <summary>
/// A stand-in service on one loopback base that records every request (in arrival order) and
/// answers it as the service would, unless a test's <see cref="Override"/> answers instead.
/// </summary>
public abstract class RecordingStandIn : IStandIn
{
    private readonly RequestLog requests = new();
    private LoopbackHost? host;

    /// <summary>Scheme, address and port, for example "http://127.0.0.1:40123".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <inheritdoc />
    public abstract IReadOnlyDictionary<string, string?> Settings { get; }

    /// <summary>For tests: a reply returned here answers the request in place of the service (after it was recorded).</summary>
    public Func<RecordedRequest, Reply?>? Override { get; set; }

    /// <summary>The latest requests received (at most 100), in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => requests.Snapshot();

    IReadOnlyList<RequestDelegate> IStandIn.Handlers => [HandleAsync];

    /// <summary>Stops the service (the host stops once none of its stand-ins is left).</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref host, null) is { } served)
            await served.LeaveAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }

    void IStandIn.ServedBy(LoopbackHost servedBy, IReadOnlyList<string> bases)
    {
        host = servedBy;
        BaseUrl = bases[0];
    }

    /// <summary>How the service answers a request for <paramref name="path"/>.</summary>
    protected abstract Reply Answer(RecordedRequest request, string path);

    /// <summary>Starts listening on a free loopback port.</summary>
    protected Task ListenAsync() => LoopbackHost.ServeAloneAsync(this);

    /// <summary>A short JSON error: <c>{"status":"error","message":...}</c>.</summary>
    protected static Reply JsonError(int status, string message) =>
        Reply.Text(JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = "error", ["message"] = message }), status, "application/json");

    /// <summary>True when <paramref name="given"/> is the expected secret, compared in fixed time.</summary>
    protected static bool SameSecret(string? given, string expected) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    /// <summary>The body as a JSON object, or null when it is not one.</summary>
    protected static JsonElement? JsonObjectOf(RecordedRequest request)
    {
        try
        {
            using var document = JsonDocument.Parse(request.Body);
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A text member of a JSON object, or null when it is missing or not text.</summary>
    protected static string? TextMember(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private async Task HandleAsync(HttpContext context)
    {
        var request = await RecordedRequest.ReadAsync(context).ConfigureAwait(false);
        requests.Add(request);
        var reply = Override?.Invoke(request) ?? Answer(request, context.Request.Path.Value ?? "");
        await reply.WriteAsync(context).ConfigureAwait(false);
    }
}
