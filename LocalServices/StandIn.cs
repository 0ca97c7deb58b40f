using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices;

/// <summary>
/// What every offline stand-in shares: the host that serves it and its bases, leaving the host when
/// disposed, and the small checks its answers are made of. A subclass says how each base answers.
/// </summary>
public abstract class StandIn : IStandIn
{
    private LoopbackHost? host;

    /// <inheritdoc />
    public abstract IReadOnlyDictionary<string, string?> Settings { get; }

    /// <inheritdoc />
    public abstract IReadOnlyList<RequestDelegate> Handlers { get; }

    /// <summary>Scheme, address and port of each base, in the order of <see cref="Handlers"/>; empty until served.</summary>
    protected IReadOnlyList<string> Bases { get; private set; } = [];

    /// <summary>Stops the service (the host stops once none of its stand-ins is left).</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref host, null) is { } served)
            await served.LeaveAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }

    /// <inheritdoc />
    public void ServedBy(LoopbackHost servedBy, IReadOnlyList<string> bases)
    {
        host = servedBy;
        Bases = bases;
    }

    /// <summary>A handler that reads each request whole and writes what <paramref name="answer"/> makes of it.</summary>
    protected static RequestDelegate Answering(Func<HttpContext, RecordedRequest, Reply> answer) => async context =>
    {
        var request = await RecordedRequest.ReadAsync(context).ConfigureAwait(false);
        await answer(context, request).WriteAsync(context).ConfigureAwait(false);
    };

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
}
