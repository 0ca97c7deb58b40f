using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices;

/// <summary>A stand-in on one base whose paths do not meet, answering each request by its path.</summary>
public abstract class OneBaseStandIn : StandIn
{
    /// <summary>Scheme, address and port, for example "http://127.0.0.1:40123"; empty until served.</summary>
    public string BaseUrl => Bases.Count > 0 ? Bases[0] : "";

    /// <inheritdoc />
    public override IReadOnlyList<RequestDelegate> Handlers => [Answering((context, request) => Answer(request, context.Request.Path.Value ?? ""))];

    /// <summary>How the service answers a request for <paramref name="path"/>.</summary>
    protected abstract Reply Answer(RecordedRequest request, string path);

    /// <summary>A short JSON error: <c>{"status":"error","message":...}</c>.</summary>
    protected static Reply JsonError(int status, string message) =>
        Reply.Text(JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = "error", ["message"] = message }), status, "application/json");
}
