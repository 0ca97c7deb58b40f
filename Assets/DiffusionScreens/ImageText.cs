namespace Easel.Assets.DiffusionScreens;

// What one image text of a generation answer holds: picture bytes in base64 (optionally as a
// "data:" address), a web address to download, or neither.
internal static class ImageText
{
    public static byte[]? PictureBytes(string text)
    {
        var data = text.AsSpan().Trim();
        if (data.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            var comma = data.IndexOf(',');
            if (comma < 0 || !data[..comma].EndsWith(";base64", StringComparison.OrdinalIgnoreCase))
                return null;
            data = data[(comma + 1)..];
        }
        var bytes = new byte[data.Length * 3 / 4 + 3];
        return Convert.TryFromBase64Chars(data, bytes, out var written) && written > 0
            ? bytes[..written]
            : null;
    }
}
