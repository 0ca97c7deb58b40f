using System.Text;

namespace Easel.Engine.Data;

/// <summary>
/// The form encoding of request bodies: UTF-8 bytes; a space as "%20"; bytes below 0x20, above
/// 0x7E and the characters <c>@&amp;;:&lt;&gt;=?"'/\!#%+$,{}|^[]`</c> as "%" and two lower-case hex digits;
/// every other byte unchanged.
/// </summary>
public static class FormEncoding
{
    private const string Escaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private static readonly bool[] MustEscape = BuildTable();

    /// <summary>Encodes one key or value.</summary>
    public static string Encode(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var builder = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (MustEscape[b])
                builder.Append('%').Append(HexDigit(b >> 4)).Append(HexDigit(b & 0xF));
            else
                builder.Append((char)b);
        }
        return builder.ToString();
    }

    /// <summary>Encodes a table as "key=value" pairs joined by "&amp;", in the table's order, as ASCII bytes.</summary>
    public static byte[] EncodeTable(IEnumerable<KeyValuePair<string, string>> table) =>
        Encoding.ASCII.GetBytes(string.Join('&', table.Select(entry => $"{Encode(entry.Key)}={Encode(entry.Value)}")));

    private static char HexDigit(int value) => (char)(value < 10 ? '0' + value : 'a' + value - 10);

    private static bool[] BuildTable()
    {
        var table = new bool[256];
        for (var b = 0; b < 256; b++)
            table[b] = b <= 0x20 || b > 0x7E || Escaped.Contains((char)b);
        return table;
    }
}
