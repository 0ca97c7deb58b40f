using System.Globalization;

namespace Easel.Engine.Logging;

/// <summary>Text from outside cut to a length before it is kept or shown.</summary>
public static class BoundedText
{
    /// <summary>
    /// The first <paramref name="maxChars"/> characters of <paramref name="text"/> followed by
    /// "… (N more characters)"; the text itself when it is short enough. A surrogate pair is never split.
    /// </summary>
    public static string Cut(string text, int maxChars) => Cut(text, maxChars, text.Length);

    /// <summary>
    /// As <see cref="Cut(string, int)"/> for a text of <paramref name="wholeLength"/> characters of
    /// which <paramref name="start"/> holds at least the first <paramref name="maxChars"/> (all of it
    /// when it is that short).
    /// </summary>
    public static string Cut(string start, int maxChars, long wholeLength)
    {
        if (wholeLength <= maxChars)
            return start;
        var length = KeptLength(start, maxChars);
        return string.Concat(start.AsSpan(0, length), string.Create(CultureInfo.InvariantCulture, $"… ({wholeLength - length} more characters)"));
    }

    /// <summary>As <see cref="Cut(string, int)"/>, marking the cut with "…" alone (for short texts such as a status line).</summary>
    public static string Shorten(string text, int maxChars) =>
        text.Length <= maxChars ? text : string.Concat(text.AsSpan(0, KeptLength(text, maxChars)), "…");

    private static int KeptLength(string text, int maxChars)
    {
        var length = Math.Max(0, maxChars);
        if (length > 0 && char.IsHighSurrogate(text[length - 1]))
            length--;
        return length;
    }
}
