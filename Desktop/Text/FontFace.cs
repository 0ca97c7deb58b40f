using SkiaSharp;

namespace Easel.Desktop.Text;

/// <summary>One font file: its bytes for baking glyphs and a typeface that says which characters it has.</summary>
internal sealed class FontFace : IDisposable
{
    private readonly SKTypeface? typeface;
    private readonly SKFont? font;

    private FontFace(string? path, byte[]? bytes, SKTypeface? typeface)
    {
        Path = path;
        Bytes = bytes;
        this.typeface = typeface;
        font = typeface is null ? null : new SKFont(typeface);
    }

    /// <summary>raylib's own font, ASCII only: what is left when fontconfig finds nothing.</summary>
    public static FontFace BuiltIn { get; } = new(null, null, null);

    /// <summary>The file, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>The file's bytes, or null for the built-in font.</summary>
    public byte[]? Bytes { get; }

    /// <summary>The face in <paramref name="path"/>, or null when it cannot be read.</summary>
    public static FontFace? Open(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var typeface = SKTypeface.FromFile(path);
            return typeface is null ? null : new FontFace(path, bytes, typeface);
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

    public bool Has(int codepoint) => font is null ? codepoint is >= 32 and < 127 : font.GetGlyph(codepoint) != 0;

    public void Dispose()
    {
        font?.Dispose();
        typeface?.Dispose();
    }
}
