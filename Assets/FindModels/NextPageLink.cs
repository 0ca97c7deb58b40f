using System.Globalization;
using Easel.Engine.Core;

namespace Easel.Assets.FindModels;

/// <summary>
/// The next page a listing's "Link" header names (<c>&lt;URL&gt;; rel="next"</c>): followed only on the
/// listing's own base, at its <c>/api/models?</c> address. One that is not followed keeps its address
/// and why, in a few words that follow "it is" (short enough for the finder's status line), with the
/// host or port it named for the log.
/// </summary>
public sealed record NextPageLink(string? Url, string? RefusedAddress = null, string? Refusal = null, string? Detail = null)
{
    private const int MostHostChars = 40;

    /// <summary>No next page was named.</summary>
    public static readonly NextPageLink None = new(Url: null);

    public static NextPageLink From(string link, string webAddressBase)
    {
        foreach (var part in link.Split(','))
        {
            var open = part.IndexOf('<', StringComparison.Ordinal);
            var close = part.IndexOf('>', StringComparison.Ordinal);
            if (open < 0 || close < open || !part[close..].Contains("rel=\"next\"", StringComparison.Ordinal))
                continue;
            var url = part[(open + 1)..close].Trim();
            if (url.StartsWith(webAddressBase.TrimEnd('/') + "/api/models?", StringComparison.Ordinal))
                return new NextPageLink(url);
            var (refusal, detail) = Why(url, webAddressBase);
            return new NextPageLink(null, url, refusal, detail);
        }
        return None;
    }

    // Another host or port, a scheme that is not the listing's, or another path on the same host.
    private static (string Refusal, string? Detail) Why(string url, string webAddressBase)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var next) || !Uri.TryCreate(webAddressBase, UriKind.Absolute, out var own)
            || next.Scheme is not ("http" or "https"))
            return ("not a web address", null);
        if (next.Scheme != own.Scheme)
            return ($"{next.Scheme}, not {own.Scheme}", null);
        // The host in its ASCII form: a look-alike letter shows as what it is.
        if (!string.Equals(next.IdnHost, own.IdnHost, StringComparison.OrdinalIgnoreCase))
            return ("on another host", BoundedText.Shorten(next.IdnHost, MostHostChars));
        if (next.Port != own.Port)
            return ("on another port", next.Port.ToString(CultureInfo.InvariantCulture));
        return ("not the listing's address", null);
    }
}
