using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// The last line of a "parameters" note, in the grammar the popular local front ends write and read:
/// "Key: value" pairs joined by ", ", where a value holding a comma, a colon or a line break is written
/// as a JSON string. Their readers take the line as settings only when it holds at least
/// <see cref="LeastPairs"/> pairs; otherwise it is the prompt's last line.
/// </summary>
public static partial class SettingsLine
{
    public const int LeastPairs = 3;

    // Longer lines are never taken for settings: no one writes them, and the pattern's cost grows with them.
    private const int MaxLineLength = 64 * 1024;

    private static readonly JsonSerializerOptions Quoting = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Quote(string value) =>
        value.AsSpan().IndexOfAny(",:\n") < 0 ? value : JsonSerializer.Serialize(value, Quoting);

    public static string Write(IEnumerable<KeyValuePair<string, string>> pairs) =>
        string.Join(", ", pairs.Select(pair => pair.Key + ": " + Quote(pair.Value)));

    /// <summary>The line's pairs in order, values unquoted, repeated keys included.</summary>
    public static List<KeyValuePair<string, string>> Read(string line)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (line.Length > MaxLineLength)
            return pairs;
        try
        {
            foreach (Match match in Pair().Matches(line))
                pairs.Add(new(match.Groups[1].Value, Unquote(match.Groups[2].Value)));
        }
        catch (RegexMatchTimeoutException)
        {
            pairs.Clear();
        }
        return pairs;
    }

    // A quoted value that is not a JSON string after all is kept as written, as those readers do.
    private static string Unquote(string value)
    {
        if (value.Length < 2 || value[0] != '"' || value[^1] != '"')
            return value;
        try
        {
            return JsonSerializer.Deserialize<string>(value) ?? value;
        }
        catch (JsonException)
        {
            return value;
        }
    }

    [GeneratedRegex(@"\s*(\w[\w \-/]+):\s*(""(?:\\.|[^\\""])+""|[^,]*)(?:,|$)", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex Pair();
}
