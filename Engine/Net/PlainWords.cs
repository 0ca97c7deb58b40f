using System.Globalization;
using Easel.Engine.Core;

namespace Easel.Engine.Net;

/// <summary>
/// What a person is told of an error line: what failed, in everyday words, without the names of
/// classes, exceptions or pieces of work that the log keeps for whoever reads it later. Knows the
/// error texts that <see cref="Web"/> writes and the leads the screens put before them.
/// </summary>
public static class PlainWords
{
    private const string NotAPicture = "The answer is not a PNG or JPEG picture";

    // Leads a screen puts before a request's error text, and what a person hears in their place.
    private static readonly (string Lead, string Said)[] Leads =
    [
        ("Error downloading image: ", "The picture could not be downloaded: "),
        ("MajicMIX: the latest image could not be downloaded: ", "The picture could not be downloaded: "),
        ("The model listing did not come: ", "The model listing did not come: "),
        ("Failed to generate images: ", ""),
        ("MeinaMix: ", ""),
        ("Error: ", ""),
    ];

    /// <summary>
    /// The person's text for <paramref name="line"/>: the one its writer gave, else words read from
    /// its text. <paramref name="fromHub"/> says the line comes from a model hub screen.
    /// </summary>
    public static string For(LogLine line, bool fromHub = false) => line.Plain ?? For(line.Text, fromHub);

    /// <summary>The person's text for an error line's <paramref name="text"/> (see <see cref="For(LogLine, bool)"/>).</summary>
    public static string For(string text, bool fromHub = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var (lead, said) in Leads)
        {
            if (!text.StartsWith(lead, StringComparison.Ordinal))
                continue;
            var rest = text[lead.Length..];
            var words = OfWebError(rest, fromHub) ?? rest;
            return said.Length == 0 ? UpperFirst(words) : said + LowerFirst(words);
        }
        return OfWebError(text, fromHub) ?? text;
    }

    /// <summary>Words for an HTTP status that turned a request away, for example "The service turned the request away (404 Not Found)."</summary>
    public static string TurnedAway(int status, string reason, bool fromHub = false) =>
        $"{(fromHub ? "The model hub" : "The service")} turned the request away ({$"{status} {reason}".TrimEnd()}).";

    // The person's words for one of the error texts of Web, or null when the text is none of them.
    private static string? OfWebError(string text, bool fromHub)
    {
        if (text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && text.Length >= 12
            && int.TryParse(text.AsSpan(9, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var status))
            return TurnedAway(status, text[12..].Trim(), fromHub);
        if (text.StartsWith("Cannot connect to the host: ", StringComparison.Ordinal))
        {
            var why = text["Cannot connect to the host: ".Length..];
            return why is "the connection was refused." or "it did not answer."
                ? "Could not reach the service: " + why
                : "Could not reach the service.";
        }
        if (text.StartsWith("No complete answer within ", StringComparison.Ordinal))
            return "No answer within " + text["No complete answer within ".Length..];
        if (text.StartsWith(NotAPicture, StringComparison.Ordinal))
            return NotAPictureWords(text[NotAPicture.Length..]);
        if (text.StartsWith("The exchange failed: ", StringComparison.Ordinal))
            return "The exchange failed before an answer came.";
        if (text.StartsWith("The request could not be sent: ", StringComparison.Ordinal))
            return "The request could not be sent.";
        if (text.StartsWith("Connection error: ", StringComparison.Ordinal))
            return "Could not reach the service.";
        return text switch
        {
            "Cannot resolve the host name." => "Could not reach the service: its host name is unknown.",
            "The connection was reset by the host." => "The service broke off the connection.",
            "The connection closed before the whole answer arrived." => "The answer was cut off before it was all there.",
            "The host sent an answer that is not valid HTTP." => "The answer could not be read.",
            _ => null,
        };
    }

    // "(57 bytes, text/html; charset=utf-8)." becomes "(57 bytes of text/html)."; the size alone, or nothing, stays so.
    private static string NotAPictureWords(string rest)
    {
        const string Said = "The answer is not a picture";
        var comma = rest.IndexOf(", ", StringComparison.Ordinal);
        var close = rest.LastIndexOf(')');
        if (!rest.StartsWith(" (", StringComparison.Ordinal) || comma < 0 || close < comma)
            return Said + rest;
        var type = rest[(comma + 2)..close].Split(';')[0].Trim();
        return type == "no content type"
            ? Said + rest[..comma] + rest[close..]
            : Said + rest[..comma] + " of " + type + rest[close..];
    }

    private static string UpperFirst(string words) => words.Length > 0 ? char.ToUpperInvariant(words[0]) + words[1..] : words;

    private static string LowerFirst(string words) =>
        words.Length > 1 && char.IsUpper(words[0]) && !char.IsUpper(words[1]) ? char.ToLowerInvariant(words[0]) + words[1..] : words;
}
