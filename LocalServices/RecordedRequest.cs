namespace Easel.LocalServices;

/// <summary>A request as a loopback service received it.</summary>
/// <param name="Method">The HTTP method.</param>
/// <param name="Target">Path and query, exactly as sent.</param>
/// <param name="Headers">Header values by name (case-insensitive); repeated headers joined by ", ".</param>
/// <param name="Body">The body bytes.</param>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>The body read as UTF-8.</summary>
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>A header's value, or null.</summary>
    public string? Header(string name) => Headers.GetValueOrDefault(name);

    /// <summary>Reads the request of <paramref name="context"/>, its body whole.</summary>
    public static async Task<RecordedRequest> ReadAsync(Microsoft.AspNetCore.Http.HttpContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var target = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()?.RawTarget
            ?? $"{request.Path}{request.QueryString}";
        return new RecordedRequest(request.Method, target, headers, body.ToArray());
    }
}
