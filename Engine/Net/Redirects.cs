namespace Easel.Engine.Net;

/// <summary>
/// Where a service's redirect may take a request of ours: only to the same scheme, host and port,
/// or from http to https on the same host, so that a prompt, a body or a listing never goes to
/// another host on a service's word. A refusal is one line that names where it would have gone.
/// </summary>
public static class Redirects
{
    /// <summary>The most redirects one exchange follows.</summary>
    public const int MaxHops = 5;

    /// <summary>Whether <paramref name="status"/> sends the request elsewhere, with a Location.</summary>
    public static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>Why a redirect from <paramref name="from"/> to <paramref name="to"/> is not followed; null when it is.</summary>
    public static string? Refusal(Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return $"The service sent the request on to {Shown(to)}, which is not a web address; it was not followed.";
        var sameHost = string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase);
        if (sameHost && from.Scheme == to.Scheme && from.Port == to.Port)
            return null;
        if (sameHost && from.Scheme == Uri.UriSchemeHttp && to.Scheme == Uri.UriSchemeHttps)
            return null;
        return sameHost
            ? $"The service sent the request on to another port of {to.IdnHost} ({to.Port}); only its own address is followed."
            : $"The service sent the request on to another host, {to.IdnHost}; only its own address is followed.";
    }

    /// <summary>The method for the next hop: 303, and 301 or 302 after a POST, go on as a GET without the body.</summary>
    public static bool KeepsMethod(int status, string method) =>
        status is 307 or 308 || (status is 301 or 302 && method != "POST");

    // An address outside the web, at most its scheme and a short piece, for the line.
    private static string Shown(Uri to)
    {
        var text = to.IsAbsoluteUri ? to.OriginalString : to.ToString();
        return text.Length <= 80 ? text : text[..80] + "…";
    }
}
