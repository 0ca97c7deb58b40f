using System.Text;

namespace Easel.Engine.Scenes;

/// <summary>
/// The "${NAME}" marks in scene text (NAME: ASCII letters, digits and underscores). Scanned by hand:
/// a regular expression would load its library at start-up for this alone.
/// </summary>
internal static class Placeholder
{
    private const string Opening = "${";

    /// <summary>NAME when the whole text is one mark, else null.</summary>
    public static string? Whole(string text) =>
        text.StartsWith(Opening, StringComparison.Ordinal) && NameEnd(text, Opening.Length) is var end
            && end > Opening.Length && end == text.Length - 1 && text[end] == '}'
            ? text[Opening.Length..end]
            : null;

    /// <summary>The text with each mark replaced by what <paramref name="valueOf"/> gives for its NAME.</summary>
    public static string Replace(string text, Func<string, string> valueOf)
    {
        StringBuilder? result = null;
        var copied = 0;
        var from = 0;
        while (text.IndexOf(Opening, from, StringComparison.Ordinal) is var at and >= 0)
        {
            var end = NameEnd(text, at + Opening.Length);
            if (end == at + Opening.Length || end == text.Length || text[end] != '}')
            {
                from = at + 1;
                continue;
            }
            result ??= new StringBuilder(text.Length);
            result.Append(text, copied, at - copied).Append(valueOf(text[(at + Opening.Length)..end]));
            copied = from = end + 1;
        }
        return result is null ? text : result.Append(text, copied, text.Length - copied).ToString();
    }

    private static int NameEnd(string text, int from)
    {
        while (from < text.Length && (char.IsAsciiLetterOrDigit(text[from]) || text[from] == '_'))
            from++;
        return from;
    }
}
