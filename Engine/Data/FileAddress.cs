namespace Easel.Engine.Data;

/// <summary>File addresses for folders and files on this computer.</summary>
public static class FileAddress
{
    /// <summary>
    /// The <c>file://</c> address of the absolute <paramref name="path"/>: every name escaped, so a
    /// name holding "%41" or "#" keeps them as they are (never read as an escape or a fragment).
    /// </summary>
    public static string Of(string path) =>
        "file://" + string.Join('/', Path.GetFullPath(path).Split('/').Select(Uri.EscapeDataString));
}
