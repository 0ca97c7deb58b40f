using System.Text;

namespace Easel.LocalServices.ModelHub;

// Reads a form-encoded body: "key=value" pairs joined by "&", "%XX" escapes and "+" as a space.
internal static class HubForm
{
    public static string? Field(ReadOnlySpan<byte> body, string key)
    {
        // Latin-1 keeps every byte as one char, so unencoded UTF-8 survives to the final decode.
        foreach (var pair in Encoding.Latin1.GetString(body).Split('&'))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var name = Decode(equals < 0 ? pair : pair[..equals]);
            if (name == key)
                return equals < 0 ? "" : Decode(pair[(equals + 1)..]);
        }
        return null;
    }

    private static string Decode(string text)
    {
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '+')
                bytes.Add((byte)' ');
            else if (c == '%' && i + 2 < text.Length && IsHex(text[i + 1]) && IsHex(text[i + 2]))
            {
                bytes.Add(Convert.ToByte(text.Substring(i + 1, 2), 16));
                i += 2;
            }
            else
                bytes.Add((byte)c);
        }
        return Encoding.UTF8.GetString([.. bytes]);
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);
}
