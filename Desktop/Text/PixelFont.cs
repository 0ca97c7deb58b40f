using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Easel.Desktop.Text;

/// <summary>
/// Text at one pixel size, from as many faces as its characters need. Glyphs are baked the first
/// time a character is drawn or measured, so only the characters in use take memory; a character
/// no face has is drawn as a box. Main thread only (baking needs the window).
/// </summary>
internal sealed class PixelFont : IGlyphWidths, IDisposable
{
    // raylib's space between lines of one text.
    private const int LineGap = 2;
    private const int MissingAtlas = -1;

    private readonly FontFaces faces;
    private readonly List<Atlas> atlases = [];
    private readonly Dictionary<int, Glyph> glyphs = [];
    private readonly HashSet<int> fresh = [];
    private IReadOnlySet<int> expected = new HashSet<int>();

    public PixelFont(FontFaces faces, int pixels)
    {
        this.faces = faces;
        BaseSize = pixels;
    }

    /// <summary>The height of one line, in pixels.</summary>
    public int BaseSize { get; }

    /// <summary>When the font was last asked for (the caller's clock), so that unused sizes can go.</summary>
    public long LastUsed { get; set; }

    /// <summary>
    /// Characters the screen is about to draw: whenever glyphs are baked, these come along, so that
    /// a screen's texts cost one bake per size rather than one per new character.
    /// </summary>
    public void Expect(IReadOnlySet<int> codepoints) => expected = codepoints;

    private float BoxAdvance => MathF.Max(3, MathF.Round(BaseSize * 0.6f));

    /// <summary>
    /// The advance of each character of <paramref name="text"/>, in pixels, by the index of its first
    /// UTF-16 unit (a surrogate pair's second unit gets 0). Linear in the text, whatever its words.
    /// </summary>
    public float[] Advances(ReadOnlySpan<char> text)
    {
        Prepare(text);
        var advances = new float[text.Length];
        var at = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            advances[at] = glyphs.TryGetValue(rune.Value, out var glyph) ? glyph.Advance : 0;
            at += rune.Utf16SequenceLength;
        }
        return advances;
    }

    public Vector2 Measure(ReadOnlySpan<char> text)
    {
        Prepare(text);
        float widest = 0, width = 0;
        var lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                lines++;
            }
            else if (glyphs.TryGetValue(rune.Value, out var glyph))
            {
                width += glyph.Advance;
            }
        }
        return new Vector2(MathF.Max(widest, width), lines * BaseSize + (lines - 1) * LineGap);
    }

    /// <summary>How far <paramref name="codepoint"/> moves the pen, in pixels (baked first when new: <see cref="Prepare"/> a long text first).</summary>
    public float Advance(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var glyph))
            return glyph.Advance;
        Span<char> buffer = stackalloc char[2];
        var rune = Rune.IsValid(codepoint) ? new Rune(codepoint) : Rune.ReplacementChar;
        Prepare(buffer[..rune.EncodeToUtf16(buffer)]);
        return glyphs.GetValueOrDefault(rune.Value).Advance;
    }

    public void Draw(string text, Vector2 at, Color colour)
    {
        Prepare(text);
        var origin = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        // The usual case, one face and one line, goes to raylib whole.
        if (SingleAtlas(text) is { } only)
        {
            Raylib.DrawTextEx(atlases[only].Font, text, origin, BaseSize, 0, colour);
            return;
        }
        var x = origin.X;
        var y = origin.Y;
        var runStart = 0;
        var runAtlas = MissingAtlas;
        var runX = x;
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var length);
            if (rune.Value == '\n')
            {
                Flush(text, runStart, i, runAtlas, runX, y, colour);
                x = origin.X;
                y += BaseSize + LineGap;
                i += length;
                runStart = i;
                runX = x;
                continue;
            }
            var glyph = glyphs.GetValueOrDefault(rune.Value, new Glyph(MissingAtlas, 0));
            if (glyph.Atlas != runAtlas)
            {
                Flush(text, runStart, i, runAtlas, runX, y, colour);
                runStart = i;
                runAtlas = glyph.Atlas;
                runX = x;
            }
            if (glyph.Atlas == MissingAtlas && glyph.Advance > 0)
                DrawBox(x, y, glyph.Advance, colour);
            x += glyph.Advance;
            i += length;
        }
        Flush(text, runStart, text.Length, runAtlas, runX, y, colour);
    }

    public void Dispose()
    {
        foreach (var atlas in atlases)
        {
            if (atlas.Face != FontFace.BuiltIn && atlas.Font.Texture.Id != 0)
                Raylib.UnloadFont(atlas.Font);
        }
        atlases.Clear();
        glyphs.Clear();
    }

    private void Flush(string text, int start, int end, int atlas, float x, float y, Color colour)
    {
        if (end > start && atlas != MissingAtlas)
            Raylib.DrawTextEx(atlases[atlas].Font, text[start..end], new Vector2(MathF.Round(x), y), BaseSize, 0, colour);
    }

    private void DrawBox(float x, float y, float advance, Color colour)
    {
        var inset = MathF.Max(1, advance * 0.12f);
        var box = new Rectangle(MathF.Round(x + inset), MathF.Round(y + BaseSize * 0.18f), MathF.Max(2, advance - 2 * inset), MathF.Max(2, BaseSize * 0.7f));
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1, BaseSize / 16f), colour);
    }

    private int? SingleAtlas(string text)
    {
        int? only = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n' || !glyphs.TryGetValue(rune.Value, out var glyph) || glyph.Atlas == MissingAtlas)
                return null;
            if (only is { } seen && seen != glyph.Atlas)
                return null;
            only = glyph.Atlas;
        }
        return only;
    }

    /// <summary>Bakes what the text needs and is not baked yet: one new atlas per face that gained characters.</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint != '\n' && !glyphs.ContainsKey(codepoint))
                fresh.Add(codepoint);
        }
        if (fresh.Count == 0)
            return;
        foreach (var codepoint in expected)
        {
            if (!glyphs.ContainsKey(codepoint))
                fresh.Add(codepoint);
        }
        var gained = new HashSet<int>();
        foreach (var codepoint in fresh)
        {
            // Control characters take no room; a character no face has is a box.
            if (codepoint < 32 || codepoint is >= 0x7F and < 0xA0)
            {
                glyphs[codepoint] = new Glyph(MissingAtlas, 0);
                continue;
            }
            if (faces.For(codepoint) is not { } face)
            {
                glyphs[codepoint] = new Glyph(MissingAtlas, BoxAdvance);
                continue;
            }
            var index = atlases.FindIndex(a => a.Face == face);
            if (index < 0)
            {
                atlases.Add(new Atlas(face));
                index = atlases.Count - 1;
            }
            atlases[index].Codepoints.Add(codepoint);
            gained.Add(index);
        }
        fresh.Clear();
        foreach (var index in gained)
            Bake(index);
    }

    private unsafe void Bake(int index)
    {
        var atlas = atlases[index];
        var old = atlas.Font;
        if (atlas.Face.Bytes is { } bytes)
        {
            // raylib sizes its atlas from the glyphs it is given, and with only a few it can pack one
            // outside the atlas and crash; printable ASCII alongside keeps it roomy (and costs little).
            var codepoints = WithAscii(atlas.Codepoints);
            atlas.Font = Raylib.LoadFontFromMemory(".ttf", bytes, BaseSize, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
            if (old.Texture.Id != 0)
                Raylib.UnloadFont(old);
        }
        else
        {
            atlas.Font = Raylib.GetFontDefault();
        }
        var font = atlas.Font;
        var scale = (float)BaseSize / Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            if (!atlas.Codepoints.Contains(info.Value))
            {
                // The printable ASCII baked alongside is taken too where this face is the one that draws
                // it: else each new letter of a changing text (a timer's digits) bakes the atlas again.
                if (glyphs.ContainsKey(info.Value) || faces.For(info.Value) != atlas.Face)
                    continue;
                atlas.Codepoints.Add(info.Value);
            }
            var advance = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[i].Width + info.OffsetX;
            glyphs[info.Value] = new Glyph(index, advance * scale);
        }
        foreach (var codepoint in atlas.Codepoints)
            glyphs.TryAdd(codepoint, new Glyph(MissingAtlas, BoxAdvance));
    }

    // The set's codepoints, then the printable ASCII ones it lacks.
    private static int[] WithAscii(HashSet<int> codepoints)
    {
        var all = new List<int>(codepoints.Count + 95);
        all.AddRange(codepoints);
        for (var codepoint = 32; codepoint < 127; codepoint++)
        {
            if (!codepoints.Contains(codepoint))
                all.Add(codepoint);
        }
        return [.. all];
    }

    private readonly record struct Glyph(int Atlas, float Advance);

    private sealed class Atlas(FontFace face)
    {
        public FontFace Face { get; } = face;

        public HashSet<int> Codepoints { get; } = [];

        public Font Font { get; set; }
    }
}
