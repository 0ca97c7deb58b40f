namespace Easel.Engine.Net;

/// <summary>
/// Whether a text is an address that may be requested: absolute, http or https, with a host. On Unix
/// a bare path such as "/models/x" (what an empty base leaves of an address) parses as a file
/// address, so the scheme is read from the text itself and nothing is looked up on disk.
/// </summary>
public static class WebAddress
{
    /// <summary>Why <paramref name="url"/> cannot be requested, in words that name no part of it; null when it can.</summary>
    public static string? Problem(string url) => Problem(url, out _);

    internal static string? Problem(string url, out Uri? uri)
    {
        uri = null;
        var scheme = SchemeOf(url);
        if (scheme is null)
            return "The address is not an http or https address: it has no scheme, as when its base is empty; set the base on the Services page.";
        if (!scheme.Equals(Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase) && !scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase))
            return $"Unsupported URL scheme '{scheme}': only http and https can be requested.";
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri) || uri.Host.Length == 0)
            return "Malformed URL: the http or https address cannot be read.";
        return null;
    }

    // A scheme is a letter, then letters, digits, "+", "-" or ".", ended by ":".
    private static string? SchemeOf(string url)
    {
        if (url.Length == 0 || !char.IsAsciiLetter(url[0]))
            return null;
        for (var i = 1; i < url.Length; i++)
        {
            var c = url[i];
            if (c == ':')
                return url[..i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not '+' and not '-' and not '.')
                return null;
        }
        return null;
    }
}
