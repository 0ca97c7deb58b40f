namespace Easel.LocalServices.ModelHub;

// Hexadecimal digits made from a text, the same in every run: FNV-1a (64 bits) of the text and a
// block number, block after block. Not a cryptographic hash, which would load a library for ids.
internal static class StableHex
{
    public static string Of(string text, int length)
    {
        var digits = new System.Text.StringBuilder(length + 16);
        for (var block = 0; digits.Length < length; block++)
        {
            var hash = 14695981039346656037ul;
            foreach (var value in System.Text.Encoding.UTF8.GetBytes($"{text}\n{block}"))
                hash = (hash ^ value) * 1099511628211ul;
            digits.Append(hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        }
        return digits.ToString(0, length);
    }
}
