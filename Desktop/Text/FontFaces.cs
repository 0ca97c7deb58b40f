using Easel.Desktop.Platform;

namespace Easel.Desktop.Text;

/// <summary>
/// The faces text is drawn from: the main font that fontconfig names, then, for each character it
/// lacks, a font fontconfig finds for that character. A character no installed font has gets no face
/// and is drawn as a box. Main thread only, once made.
/// </summary>
internal sealed class FontFaces
{
    private const string Family = "DejaVu Sans";

    private readonly List<FontFace> fallbacks = [];
    private readonly HashSet<string> triedFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<int, FontFace?> byCodepoint = [];

    private FontFaces(FontFace main) => Main = main;

    /// <summary>The main face; the built-in font when fontconfig has none.</summary>
    public FontFace Main { get; }

    /// <summary>Finds the main face (a few tens of milliseconds: worth starting early, on any thread).</summary>
    public static FontFaces Find()
    {
        var main = Fontconfig.FileFor(Family) is { } file ? FontFace.Open(file) : null;
        var faces = new FontFaces(main ?? FontFace.BuiltIn);
        if (main is not null)
            faces.triedFiles.Add(main.Path!);
        return faces;
    }

    /// <summary>A log line when the main font is missing, else null.</summary>
    public string? Problem => Main == FontFace.BuiltIn
        ? $"No '{Family}' font was found through fontconfig; text uses the built-in font, which shows only ASCII."
        : null;

    /// <summary>The face to draw <paramref name="codepoint"/> from, or null when no installed font has it.</summary>
    public FontFace? For(int codepoint)
    {
        // Every text font has printable ASCII; asking the typeface for it would only cost time.
        if (codepoint is >= 32 and < 127)
            return Main;
        if (byCodepoint.TryGetValue(codepoint, out var known))
            return known;
        var face = Main.Has(codepoint) ? Main : fallbacks.FirstOrDefault(f => f.Has(codepoint)) ?? Fallback(codepoint);
        byCodepoint[codepoint] = face;
        return face;
    }

    private FontFace? Fallback(int codepoint)
    {
        if (Main == FontFace.BuiltIn)
            return null;
        var file = Fontconfig.FileWith(codepoint);
        if (file is null || !triedFiles.Add(file))
            return null;
        if (FontFace.Open(file) is not { } face)
            return null;
        fallbacks.Add(face);
        return face.Has(codepoint) ? face : null;
    }
}
