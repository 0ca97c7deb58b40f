using System.Buffers.Binary;

namespace Easel.Desktop.Text;

/// <summary>
/// Which characters a font file has, read from its 'cmap' table. Choosing a face for a character needs
/// only this, and reading it here keeps SkiaSharp (megabytes once loaded) out until a picture is decoded.
/// </summary>
/// <remarks>
/// TrueType and OpenType files, and the first face of a collection (the only face raylib bakes). Every
/// read is bounds-checked: a damaged file gives no map, or a character it cannot resolve is missing.
/// </remarks>
internal sealed class CharacterMap
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueTypeTag = 0x74727565; // 'true'
    private const uint OpenTypeTag = 0x4F54544F; // 'OTTO'
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const uint CmapTag = 0x636D6170; // 'cmap'
    private const uint MaxpTag = 0x6D617870; // 'maxp'

    private readonly byte[] bytes;
    private readonly int subtable;
    private readonly int format;
    private readonly int count;
    private readonly int glyphCount;

    private CharacterMap(byte[] bytes, int subtable, int format, int count, int glyphCount)
    {
        this.bytes = bytes;
        this.subtable = subtable;
        this.format = format;
        this.count = count;
        this.glyphCount = glyphCount;
    }

    /// <summary>The map of the font in <paramref name="bytes"/>, or null when it has no Unicode map this can read.</summary>
    public static CharacterMap? Read(byte[] bytes)
    {
        if (!TryU32(bytes, 0, out var tag))
            return null;
        var face = 0L;
        if (tag == CollectionTag)
        {
            if (!TryU32(bytes, 8, out var faces) || faces == 0 || !TryU32(bytes, 12, out var first))
                return null;
            face = first;
            if (!TryU32(bytes, face, out tag))
                return null;
        }
        if (tag is not (TrueTypeVersion or AppleTrueTypeTag or OpenTypeTag) || !TryU16(bytes, face + 4, out var tables))
            return null;

        long cmap = -1, maxp = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = face + 12 + (16 * i);
            if (!TryU32(bytes, record, out var name) || !TryU32(bytes, record + 8, out var offset))
                return null;
            if (name == CmapTag)
                cmap = offset;
            else if (name == MaxpTag)
                maxp = offset;
        }
        if (cmap < 0 || !TryU16(bytes, cmap + 2, out var subtables))
            return null;

        // A glyph id past the font's glyphs cannot be drawn; without a readable 'maxp' every id counts.
        var glyphCount = maxp >= 0 && TryU16(bytes, maxp + 4, out var glyphs) ? glyphs : 0x10000;

        CharacterMap? best = null;
        var bestRank = 0;
        for (var i = 0; i < subtables; i++)
        {
            var record = cmap + 4 + (8 * i);
            if (!TryU16(bytes, record, out var platform) || !TryU16(bytes, record + 2, out var encoding) || !TryU32(bytes, record + 4, out var offset))
                break;
            var at = cmap + offset;
            if (!TryU16(bytes, at, out var format))
                continue;
            var rank = Rank(platform, encoding, format);
            if (rank > bestRank && Validated(bytes, at, format, glyphCount) is { } map)
            {
                best = map;
                bestRank = rank;
            }
        }
        return best;
    }

    /// <summary>Whether the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => Glyph(codepoint) != 0;

    /// <summary>The glyph id for <paramref name="codepoint"/>; 0 when the font lacks it.</summary>
    public int Glyph(int codepoint)
    {
        if (codepoint < 0)
            return 0;
        var glyph = format == 12 ? GlyphInGroups((uint)codepoint) : GlyphInSegments(codepoint);
        return glyph < (uint)glyphCount ? (int)glyph : 0;
    }

    // Full-range Unicode first, then the Basic Multilingual Plane, then a symbol font's map.
    private static int Rank(int platform, int encoding, int format)
    {
        var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
        return format switch
        {
            12 when unicode => 3,
            4 when unicode => 2,
            4 when platform == 3 && encoding == 0 => 1,
            _ => 0,
        };
    }

    private static CharacterMap? Validated(byte[] bytes, long at, int format, int glyphCount)
    {
        if (format == 4)
        {
            if (!TryU16(bytes, at + 6, out var doubled) || doubled == 0 || doubled % 2 != 0)
                return null;
            var segments = doubled / 2;
            // End codes, a pad, start codes, deltas and range offsets must all be in the file.
            return Fits(bytes, at + 14, (8L * segments) + 2) ? new CharacterMap(bytes, (int)at, 4, segments, glyphCount) : null;
        }
        if (!TryU32(bytes, at + 12, out var groups) || groups > int.MaxValue || !Fits(bytes, at + 16, 12L * groups))
            return null;
        return new CharacterMap(bytes, (int)at, 12, (int)groups, glyphCount);
    }

    private uint GlyphInSegments(int codepoint)
    {
        if (codepoint > 0xFFFF)
            return 0;
        long ends = subtable + 14;
        long starts = ends + (2L * count) + 2;
        long deltas = starts + (2L * count);
        long rangeOffsets = deltas + (2L * count);

        // The first segment whose end code is at or past the character.
        int low = 0, high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (U16(ends + (2L * middle)) < codepoint)
                low = middle + 1;
            else
                high = middle;
        }
        if (low == count)
            return 0;
        var start = U16(starts + (2L * low));
        if (start > codepoint)
            return 0;
        var delta = U16(deltas + (2L * low));
        var rangeOffsetAt = rangeOffsets + (2L * low);
        var rangeOffset = U16(rangeOffsetAt);
        if (rangeOffset == 0)
            return (uint)((codepoint + delta) & 0xFFFF);
        // The range offset counts bytes from its own place in the file to the character's slot in the glyph array.
        if (!TryU16(bytes, rangeOffsetAt + rangeOffset + (2L * (codepoint - start)), out var glyph) || glyph == 0)
            return 0;
        return (uint)((glyph + delta) & 0xFFFF);
    }

    private uint GlyphInGroups(uint codepoint)
    {
        long groups = subtable + 16;
        int low = 0, high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            var group = groups + (12L * middle);
            if (U32(group + 4) < codepoint)
                low = middle + 1;
            else
                high = middle;
        }
        if (low == count)
            return 0;
        var found = groups + (12L * low);
        var start = U32(found);
        if (start > codepoint)
            return 0;
        var glyph = (ulong)U32(found + 8) + (codepoint - start);
        return glyph > uint.MaxValue ? 0 : (uint)glyph;
    }

    // Reads inside a subtable that Validated has already measured.
    private int U16(long offset) => TryU16(bytes, offset, out var value) ? value : 0;

    private uint U32(long offset) => TryU32(bytes, offset, out var value) ? value : 0;

    private static bool Fits(byte[] bytes, long offset, long length) => offset >= 0 && length >= 0 && offset + length <= bytes.Length;

    private static bool TryU16(byte[] bytes, long offset, out int value)
    {
        var fits = Fits(bytes, offset, 2);
        value = fits ? BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan((int)offset, 2)) : 0;
        return fits;
    }

    private static bool TryU32(byte[] bytes, long offset, out uint value)
    {
        var fits = Fits(bytes, offset, 4);
        value = fits ? BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan((int)offset, 4)) : 0;
        return fits;
    }
}
