using System.Globalization;
using System.Text;

namespace Easel.Engine.Core;

/// <summary>
/// Text made safe for a terminal: control characters (which could set the terminal's title or clear
/// it) show as their visible pictures, and a very long line is cut with a note of what was left out.
/// </summary>
public static class TerminalText
{
    /// <summary>The most characters of one line that reach the terminal.</summary>
    public const int MaxChars = 4000;

    /// <summary>The text as it may be written to a terminal; unchanged when it is already safe.</summary>
    public static string Safe(string text)
    {
        var length = Math.Min(text.Length, MaxChars);
        // A surrogate pair is not split at the cut.
        if (length < text.Length && length > 0 && char.IsHighSurrogate(text[length - 1]))
            length--;
        if (length == text.Length && !text.Any(NeedsReplacing))
            return text;
        var safe = new StringBuilder(length + 40);
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            if (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < length && char.IsLowSurrogate(text[i + 1])))
                safe.Append('\uFFFD');
            else if (char.IsSurrogate(c))
                safe.Append(c).Append(text[++i]);
            else
                safe.Append(NeedsReplacing(c) ? Picture(c) : c);
        }
        if (length < text.Length)
            safe.Append(CultureInfo.InvariantCulture, $"… ({text.Length - length} more characters)");
        return safe.ToString();
    }

    private static bool NeedsReplacing(char c) => (char.IsControl(c) && c != '\t') || char.IsSurrogate(c);

    // C0 controls have pictures of their own (ESC shows as ␛); the rest show as the replacement character.
    private static char Picture(char c) => c switch
    {
        < ' ' => (char)(0x2400 + c),
        '\u007F' => '\u2421',
        _ => '\uFFFD',
    };
}
