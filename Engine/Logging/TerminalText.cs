using System.Text;

namespace Easel.Engine.Logging;

/// <summary>
/// Text made safe for a terminal: control characters (which could set the terminal's title or clear
/// it) show as their visible pictures, the controls that turn text right to left or back
/// (U+202A-U+202E, U+2066-U+2069, which could make a line read otherwise than it is) as escapes such
/// as &lt;U+202E&gt;, and a very long line is cut with a note of what was left out.
/// </summary>
public static class TerminalText
{
    /// <summary>The most characters of one line that reach the terminal.</summary>
    public const int MaxChars = 4000;

    /// <summary>The text as it may be written to a terminal; unchanged when it is already safe.</summary>
    public static string Safe(string text)
    {
        var kept = BoundedText.Cut(text, MaxChars);
        if (!kept.Any(NeedsReplacing))
            return kept;
        var safe = new StringBuilder(kept.Length);
        for (var i = 0; i < kept.Length; i++)
        {
            var c = kept[i];
            if (char.IsHighSurrogate(c) && i + 1 < kept.Length && char.IsLowSurrogate(kept[i + 1]))
                safe.Append(c).Append(kept[++i]);
            else if (IsDirectionControl(c))
                safe.Append("<U+").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)).Append('>');
            else
                safe.Append(NeedsReplacing(c) ? Picture(c) : c);
        }
        return safe.ToString();
    }

    private static bool NeedsReplacing(char c) => (char.IsControl(c) && c != '\t') || char.IsSurrogate(c) || IsDirectionControl(c);

    // The embeddings, overrides and isolates; the marks (U+200E, U+200F) steer no more than a letter does.
    private static bool IsDirectionControl(char c) => c is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    // C0 controls have pictures of their own (ESC shows as ␛); the rest show as the replacement character.
    private static char Picture(char c) => c switch
    {
        < ' ' => (char)(0x2400 + c),
        '\u007F' => '\u2421',
        _ => '\uFFFD',
    };
}
