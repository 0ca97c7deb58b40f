using System.Globalization;

namespace Easel.Engine.Core;

/// <summary>Text from outside cut to a length before it is kept or shown.</summary>
public static class BoundedText
{
    /// <summary>
    /// The first <paramref name="maxChars"/> characters of <paramref name="text"/> followed by
    /// "… (N more characters)"; the text itself when it is short enough. A surrogate pair is never split.
    /// </summary>
    public static string Cut(string text, int maxChars)
    {
        if (text.Length <= maxChars)
            return text;
        var length = KeptLength(text, maxChars);
        return string.Concat(text.AsSpan(0, length), string.Create(CultureInfo.InvariantCulture, $"… ({text.Length - length} more characters)"));
    }

    /// <summary>As <see cref="Cut"/>, marking the cut with "…" alone (for short texts such as a status line).</summary>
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
