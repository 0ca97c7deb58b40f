using System.Text;

namespace Easel.Engine.Logging;

// Masks a secret where it stands whole: an edge of the secret that is a letter or digit must not
// touch another letter or digit, so a short secret leaves longer words alone. An edge of
// punctuation needs nothing (it is a boundary of its own). A letter or digit that ends an escape
// ("\n", "\u0027", "%3D") is not part of a word: it is how JSON and addresses write punctuation.
internal static class WholeMask
{
    public static string Apply(string text, string secret, string mask)
    {
        var at = text.IndexOf(secret, StringComparison.Ordinal);
        if (at < 0)
            return text;
        var checkStart = IsWordAt(secret, 0);
        var checkEnd = IsWordBefore(secret, secret.Length);
        StringBuilder? masked = null;
        var copied = 0;
        while (at >= 0)
        {
            var end = at + secret.Length;
            var whole = (!checkStart || !WordEndsAt(text, at)) && (!checkEnd || !IsWordAt(text, end));
            if (whole)
            {
                masked ??= new StringBuilder(text.Length);
                masked.Append(text, copied, at - copied).Append(mask);
                copied = end;
            }
            at = text.IndexOf(secret, whole ? end : at + 1, StringComparison.Ordinal);
        }
        if (masked is null)
            return text;
        return masked.Append(text, copied, text.Length - copied).ToString();
    }

    private static bool WordEndsAt(string text, int index) => IsWordBefore(text, index) && !EndsAnEscape(text, index);

    private static bool EndsAnEscape(string text, int index) =>
        (index >= 2 && text[index - 2] == '\\')
        || (index >= 3 && text[index - 3] == '%' && char.IsAsciiHexDigit(text[index - 2]) && char.IsAsciiHexDigit(text[index - 1]))
        || (index >= 6 && text[index - 6] == '\\' && text[index - 5] == 'u' && !text.AsSpan(index - 4, 4).ContainsAnyExcept(HexDigits));

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    private static bool IsWordAt(string text, int index) =>
        index < text.Length && Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out _) == System.Buffers.OperationStatus.Done && Rune.IsLetterOrDigit(rune);

    private static bool IsWordBefore(string text, int index) =>
        index > 0 && Rune.DecodeLastFromUtf16(text.AsSpan(0, index), out var rune, out _) == System.Buffers.OperationStatus.Done && Rune.IsLetterOrDigit(rune);
}
