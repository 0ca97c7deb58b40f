using System.Text;

namespace Easel.Assets.DiffusionScreens;

// The hand-written JSON bodies' string escaping: seven replacements in a fixed order, then every
// other control character below U+0020 as "\u00XX", without which a service refuses the body.
// The solidus and non-ASCII text pass unchanged.
internal static class JsonText
{
    public static string Escape(string text)
    {
        var escaped = text
            .Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("\"", "\\\"", StringComparison.Ordinal)
            .Replace("\b", "\\b", StringComparison.Ordinal)
            .Replace("\f", "\\f", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal)
            .Replace("\r", "\\r", StringComparison.Ordinal)
            .Replace("\t", "\\t", StringComparison.Ordinal);
        return escaped.AsSpan().IndexOfAnyInRange('\0', '\u001f') < 0 ? escaped : EscapeOtherControls(escaped);
    }

    private static string EscapeOtherControls(string text)
    {
        var builder = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c < '\u0020')
                builder.Append("\\u00").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else
                builder.Append(c);
        }
        return builder.ToString();
    }
}
