using System.Diagnostics.CodeAnalysis;

namespace Easel.Engine.Net;

/// <summary>
/// Whether a text is an address that may be requested: absolute, http or https, with a host. On Unix
/// a bare path such as "/a/b" (what an empty base leaves of an address) parses as a file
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
        if (!IsHttp(url, out uri))
            return "Malformed URL: the http or https address cannot be read.";
        return null;
    }

    /// <summary>
    /// Whether <paramref name="text"/> reads, as <see cref="Uri"/> reads it, as an absolute http or https
    /// address with a host (leading and trailing white space are dropped); <paramref name="uri"/> is the address read.
    /// </summary>
    public static bool IsHttp([NotNullWhen(true)] string? text, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(text, UriKind.Absolute, out uri) && IsHttp(uri);

    /// <summary>Whether <paramref name="uri"/> is an absolute http or https address with a host.</summary>
    public static bool IsHttp(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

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
