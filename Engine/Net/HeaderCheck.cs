namespace Easel.Engine.Net;

// Refuses headers that could break out of their line on the wire. The words never quote a value:
// header values are often secrets.
internal static class HeaderCheck
{
    // The characters RFC 9110 allows in a field name.
    private const string NameSymbols = "!#$%&'*+-.^_`|~";

    public static string? Problem(IEnumerable<KeyValuePair<string, string>> headers)
    {
        foreach (var (name, value) in headers)
        {
            if (name.Length == 0 || !name.All(IsNameCharacter))
                return "The request was not sent: a header name holds a character that HTTP does not allow.";
            if (value.Any(char.IsControl))
                return $"The request was not sent: the value of the header '{name}' holds a line break or another control character.";
        }
        return null;
    }

    private static bool IsNameCharacter(char c) => char.IsAsciiLetterOrDigit(c) || NameSymbols.Contains(c);
}
