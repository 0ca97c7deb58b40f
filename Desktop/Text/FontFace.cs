namespace Easel.Desktop.Text;

/// <summary>One font file: its bytes for baking glyphs and the map that says which characters it has.</summary>
internal sealed class FontFace
{
    private readonly CharacterMap? map;

    private FontFace(string? path, byte[]? bytes, CharacterMap? map)
    {
        Path = path;
        Bytes = bytes;
        this.map = map;
    }

    /// <summary>raylib's own font, ASCII only: what is left when fontconfig finds nothing.</summary>
    public static FontFace BuiltIn { get; } = new(null, null, null);

    /// <summary>The file, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>The file's bytes, or null for the built-in font.</summary>
    public byte[]? Bytes { get; }

    /// <summary>The face in <paramref name="path"/>, or null when it cannot be read or has no character map.</summary>
    public static FontFace? Open(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return CharacterMap.Read(bytes) is { } map ? new FontFace(path, bytes, map) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public bool Has(int codepoint) => map is null ? codepoint is >= 32 and < 127 : map.Has(codepoint);
}
