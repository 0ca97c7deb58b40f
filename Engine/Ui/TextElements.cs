using System.Globalization;
using System.Text;

namespace Easel.Engine.Ui;

// Where a caret may stand: between whole characters as a person sees them (a surrogate pair, a
// letter with its accents, an emoji sequence), and where words start and end.
internal static class TextElements
{
    // The previous boundary is looked for this far back at most, so that a step costs the same in
    // any length of text; a single character longer than this (never met in practice) is cut.
    private const int LookBack = 64;

    public static int Next(string text, int index) =>
        index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text.AsSpan(index));

    public static int Previous(string text, int index)
    {
        if (index <= 0)
            return 0;
        index = Math.Min(index, text.Length);
        var from = Math.Max(0, index - LookBack);
        if (from > 0 && char.IsLowSurrogate(text[from]))
            from--;
        var boundary = from;
        for (var at = from; at < index; at += StringInfo.GetNextTextElementLength(text.AsSpan(at, index - at)))
            boundary = at;
        return boundary;
    }

    /// <summary>The boundary at or before <paramref name="index"/>, clamped to the text.</summary>
    public static int Snap(string text, int index) =>
        index <= 0 ? 0 : index >= text.Length ? text.Length : Previous(text, index + 1);

    /// <summary>Past the end of the next word (Control+Right).</summary>
    public static int WordEnd(string text, int index)
    {
        var at = index;
        while (at < text.Length && !IsWordCharacter(text, at))
            at = Next(text, at);
        while (at < text.Length && IsWordCharacter(text, at))
            at = Next(text, at);
        return at;
    }

    /// <summary>The start of the word before (Control+Left).</summary>
    public static int WordStart(string text, int index)
    {
        var at = index;
        while (at > 0 && !IsWordCharacter(text, Previous(text, at)))
            at = Previous(text, at);
        while (at > 0 && IsWordCharacter(text, Previous(text, at)))
            at = Previous(text, at);
        return at;
    }

    private static bool IsWordCharacter(string text, int at)
    {
        if (!Rune.TryGetRuneAt(text, at, out var rune))
            return false;
        return Rune.IsLetterOrDigit(rune) || rune.Value == '_' || Rune.GetUnicodeCategory(rune)
            is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
    }
}
