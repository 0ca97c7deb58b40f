/*
 * Feeds CharacterMap small fonts built in memory, whose glyph numbers can be worked out by hand,
 * then damaged copies of them, then the fonts installed on the machine. Lookups and Unusable hold
 * the expected results for the built fonts; the Patched helpers make the damage by overwriting one
 * number at an offset that CmapAt and SubtableAt find. For installed fonts, FirstDisagreement
 * takes SkiaSharp's answer as the measure. The built fonts are shared static arrays, so damage is
 * done to copies.
 */
using Easel.Desktop.Text;
using SkiaSharp;
using static Easel.Desktop.Tests.SfntBuilder;

namespace Easel.Desktop.Tests;

/// <summary>Reading which characters a font has, without SkiaSharp, checked against SkiaSharp on real fonts.</summary>
public sealed class CharacterMapTests(ITestOutputHelper output)
{
    /// <summary>
    /// Goes to Font in place of TrueType for the symbol-only font, whose lookups must work just the
    /// same.
    /// </summary>
    private const uint OpenType = 0x4F54544F;

    // 'A'..'C' through a delta that wraps past 65535 (0x41 + 0xFFC0 is glyph 1); α, β, γ through the glyph
    // array, the delta added to every glyph but β's 0; U+E000 to glyph 30, past a font of 20 glyphs.
    private static readonly byte[] Bmp = Format4(
        (0x41, 0x43, 1 - 0x41, null),
        (0x3B1, 0x3B3, 5, [10, 0, 11]),
        (0xE000, 0xE000, 30 - 0xE000, null),
        (0xFFFF, 0xFFFF, 1, null));

    /// <summary>
    /// Each group is first codepoint, last codepoint and the glyph of the first, so U+1F601 is 17 +
    /// 1 = 18. Glyph 40 lies past the 20 glyphs that Maxp states, so U+10FFFF counts as missing.
    /// </summary>
    private static readonly byte[] Full = Format12((0x41, 0x43, 1), (0x1F600, 0x1F601, 17), (0x10FFFF, 0x10FFFF, 40));

    /// <summary>
    /// The cmap table has to be first in the font's directory, because CmapAt reads the first entry
    /// without looking at its tag.
    /// </summary>
    private static readonly byte[] BmpOnly = Font(TrueType, [Cmap((3, 1, Bmp)), Maxp(20)]);

    /// <summary>
    /// The keys are the font names used in Lookups. Static fields are initialised in the order they
    /// are written, so Bmp, Full and BmpOnly must stay above this one.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Fonts = new(StringComparer.Ordinal)
    {
        ["bmp only"] = BmpOnly,
        ["bmp only, no maxp"] = Font(TrueType, [Cmap((3, 1, Bmp))]),
        ["apple 'true', unicode platform"] = Font(0x74727565, [Cmap((0, 3, Bmp)), Maxp(20)]),
        ["both maps"] = Font(TrueType, [Maxp(20), Cmap((1, 0, Bmp), (3, 1, Bmp), (3, 10, Full))]),
        ["symbol only"] = Font(OpenType, [Cmap((3, 0, Bmp)), Maxp(20)]),
        ["collection"] = Collection(at => Font(TrueType, [Cmap((3, 1, Bmp)), Maxp(20)], at), at => Font(TrueType, [Cmap((3, 10, Full)), Maxp(20)], at)),
    };

    /// <summary>
    /// Codepoint, then expected glyph, 0 meaning missing. In the bmp font U+03B1 is 10 from the
    /// glyph array plus delta 5, so 15, and U+FFFF plus 1 wraps to 0. U+E000 gives 30 only where no
    /// maxp limits the glyphs. With both maps, U+03B1 is 0 because the full map is used alone, not
    /// merged with the other; in the collection, U+1F600 is 0 because the first face is the one
    /// read.
    /// </summary>
    public static TheoryData<string, int, int> Lookups => new()
    {
        { "bmp only", 0x40, 0 },
        { "bmp only", 0x41, 1 },
        { "bmp only", 0x43, 3 },
        { "bmp only", 0x44, 0 },
        { "bmp only", 0x3B0, 0 },
        { "bmp only", 0x3B1, 15 },
        { "bmp only", 0x3B2, 0 },
        { "bmp only", 0x3B3, 16 },
        { "bmp only", 0xE000, 0 },
        { "bmp only", 0xFFFF, 0 },
        { "bmp only", 0x1F600, 0 },
        { "bmp only", -1, 0 },
        { "bmp only, no maxp", 0xE000, 30 },
        { "apple 'true', unicode platform", 0x3B3, 16 },
        { "both maps", 0x41, 1 },
        { "both maps", 0x3B1, 0 },
        { "both maps", 0x1F600, 17 },
        { "both maps", 0x1F601, 18 },
        { "both maps", 0x1F602, 0 },
        { "both maps", 0x10FFFF, 0 },
        { "symbol only", 0x3B1, 15 },
        { "collection", 0x3B1, 15 },
        { "collection", 0x1F600, 0 },
    };

    /// <summary>
    /// The offsets follow the sfnt layout: a 12-byte header, then directory entries with the
    /// table's offset 8 bytes in, so 12 + 8 is where the cmap's offset stands. Within a subtable,
    /// format 4 keeps twice its segment count at 6 and format 12 its group count at 12. That is why
    /// 7 is an impossible value for the former.
    /// </summary>
    public static TheoryData<string, byte[]> Unusable => new()
    {
        { "empty", [] },
        { "3 bytes", [0, 1, 0] },
        { "wrong magic", [.. "wOFF"u8, .. BmpOnly[4..]] },
        { "table directory cut off", BmpOnly[..20] },
        { "cmap past the end", Patched(BmpOnly, 12 + 8, 0x7FFFFFF0) },
        { "no cmap", Font(TrueType, [Maxp(20)]) },
        { "subtable past the end", Patched(BmpOnly, CmapAt(BmpOnly) + 8, 0x7FFFFFF0) },
        { "format 4 with more segments than bytes", Patched16(BmpOnly, SubtableAt(BmpOnly) + 6, 0xFFFE) },
        { "format 4 with an odd segment count", Patched16(BmpOnly, SubtableAt(BmpOnly) + 6, 7) },
        { "format 12 with more groups than bytes", Patched(Font(TrueType, [Cmap((3, 10, Full))]), SubtableAt(Font(TrueType, [Cmap((3, 10, Full))])) + 12, 0xFFFFFFFF) },
        { "only a Mac Roman map", Font(TrueType, [Cmap((1, 0, Bmp))]) },
        { "collection of no faces", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 0] },
        { "collection whose face is past the end", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void LooksUpGlyphsByTheRulesOfEachFormat(string font, int codepoint, int glyph)
    {
        var map = CharacterMap.Read(Fonts[font]);
        Assert.NotNull(map);
        Assert.Equal(glyph, map.Glyph(codepoint));
        Assert.Equal(glyph != 0, map.Has(codepoint));
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AFileWithNoUsableMapGivesNone(string why, byte[] bytes)
    {
        // The reader must return null here, not throw; the row's description serves as the failure
        // message.
        Assert.True(CharacterMap.Read(bytes) is null, why);
    }

    /// <summary>
    /// The four segments take 2 bytes in each array, so the range offsets begin at 14 + 8 + 2 + 8 +
    /// 8 = 40 and the second segment's is at 42. Only that segment is harmed: the map is still read
    /// and 'A', which uses a delta alone, is still found.
    /// </summary>
    [Fact]
    public void AGlyphArrayPastTheEndMeansMissingNotACrash()
    {
        // Segment 1's range offset, after the 14-byte header, four end codes, the pad, four start codes and four deltas.
        var bytes = Patched16(BmpOnly, SubtableAt(BmpOnly) + 14 + 8 + 2 + 8 + 8 + 2, 0xFFFE);
        var map = CharacterMap.Read(bytes);
        Assert.NotNull(map);
        Assert.True(map.Has('A'));
        Assert.False(map.Has('α'));
    }

    [Fact]
    public void CutOrCorruptedFilesNeverThrow()
    {
        // The fixed seed makes a failing sample come back on the next run.
        var random = new Random(1234);
        // Every shorter length of each font, from 0 bytes up, then 500 corrupted copies of each.
        var samples = Fonts.Values.SelectMany(font => Enumerable.Range(0, font.Length).Select(length => font[..length]))
            .Concat(Fonts.Values.SelectMany(font => Enumerable.Range(0, 500).Select(_ => Corrupted(font, random))));
        int[] codepoints = [0, 'A', 'C', 0x3B1, 0x3B2, 0x3B3, 0xE000, 0xFFFF, 0x1F600, 0x10FFFF, int.MaxValue];
        foreach (var sample in samples)
        {
            // Null and any answer from Has are both acceptable; only an exception fails the test.
            if (CharacterMap.Read(sample) is { } map)
                foreach (var codepoint in codepoints)
                    map.Has(codepoint);
        }
    }

    [InstalledFontFact("DejaVu Sans")]
    public void DejaVuSansAgreesWithSkiaSharp()
    {
        var file = InstalledFonts.Of("DejaVu Sans")!;
        var map = CharacterMap.Read(File.ReadAllBytes(file));
        Assert.NotNull(map);
        Assert.Null(FirstDisagreement(file, map));
        // Agreement alone would also hold for characters both sides lack, so some that the font
        // must have are named.
        Assert.True(map.Has('·') && map.Has('–') && map.Has('…') && map.Has('‹') && map.Has('α') && map.Has('Ж'));
    }

    [Fact]
    public void EveryInstalledTrueTypeAndOpenTypeFileAgreesWithSkiaSharp()
    {
        var files = InstalledFonts.SfntFiles();
        output.WriteLine($"{files.Count} TrueType or OpenType files installed.");
        // Problems are gathered, so that one run names each font that fails. With no fonts
        // installed the list stays empty and the test passes, which the count written above
        // reveals.
        var problems = new List<string>();
        foreach (var file in files)
        {
            if (CharacterMap.Read(File.ReadAllBytes(file)) is not { } map)
                problems.Add($"{file}: no map read");
            else if (FirstDisagreement(file, map) is { } problem)
                problems.Add($"{file}: {problem}");
        }
        Assert.Empty(problems);
    }

    [InstalledFontFact("DejaVu Sans")]
    public void AFaceOpensOnlyFromAFontFileAndTheBuiltInFaceHasAscii()
    {
        using var folder = new TempFolder();
        var text = Path.Combine(folder.Path, "notes.ttf");
        File.WriteAllText(text, "not a font");

        Assert.Null(FontFace.Open(text));
        Assert.Null(FontFace.Open(Path.Combine(folder.Path, "missing.ttf")));
        var face = FontFace.Open(InstalledFonts.Of("DejaVu Sans")!);
        Assert.NotNull(face);
        Assert.True(face.Has('α') && face.Has('A'));
        Assert.False(face.Has(0x10FFFF));
        Assert.True(FontFace.BuiltIn.Has('A'));
        Assert.False(FontFace.BuiltIn.Has('é'));
    }

    // Scripts, punctuation the menus use, CJK, emoji, the last codepoint and some unassigned ones.
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x0000, 0x024F), (0x0370, 0x052F), (0x0590, 0x06FF), (0x0E00, 0x0E7F), (0x1D00, 0x1DFF),
        (0x2000, 0x22FF), (0x2500, 0x27BF), (0x3000, 0x30FF), (0x4E00, 0x51FF), (0xAC00, 0xAD00),
        (0xD7F0, 0xD810), (0xE000, 0xE0FF), (0xF000, 0xF0FF), (0xFB00, 0xFFFF),
        (0x10000, 0x1007F), (0x1D400, 0x1D7FF), (0x1F000, 0x1F0FF), (0x1F300, 0x1F6FF), (0x2FFF0, 0x3000F),
        (0xE0000, 0xE007F), (0x10FFF0, 0x10FFFF),
    ];

    /// <summary>
    /// Returns null when both agree over Ranges. Only presence is compared: two different non-zero
    /// glyph numbers count as agreement, and the numbers appear just in the message.
    /// </summary>
    private static string? FirstDisagreement(string file, CharacterMap map)
    {
        using var typeface = SKTypeface.FromFile(file);
        using var font = new SKFont(typeface);
        foreach (var (first, last) in Ranges)
        {
            for (var codepoint = first; codepoint <= last; codepoint++)
            {
                var skia = font.GetGlyph(codepoint);
                if (map.Has(codepoint) != (skia != 0))
                    return $"U+{codepoint:X4}: SkiaSharp gives glyph {skia}, the map {map.Glyph(codepoint)}";
            }
        }
        return null;
    }

    private static int CmapAt(byte[] font) => (int)ReadU32(font, 12 + 8);

    /// <summary>
    /// The first encoding record follows the cmap's 4-byte header and holds its subtable's offset 4
    /// bytes in, counted from the start of the cmap, hence the addition.
    /// </summary>
    private static int SubtableAt(byte[] font) => CmapAt(font) + (int)ReadU32(font, CmapAt(font) + 4 + 4);

    private static uint ReadU32(byte[] bytes, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));

    private static byte[] Patched(byte[] font, int at, uint value)
    {
        var copy = font.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] Patched16(byte[] font, int at, int value)
    {
        var copy = font.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(at), (ushort)value);
        return copy;
    }

    /// <summary>
    /// Overwrites one to three bytes, as the upper bound of Next is exclusive. A byte may be hit
    /// twice or get its old value, so a copy can equal the font, which must not be empty.
    /// </summary>
    private static byte[] Corrupted(byte[] font, Random random)
    {
        var copy = font.ToArray();
        for (var i = random.Next(1, 4); i > 0; i--)
            copy[random.Next(copy.Length)] = (byte)random.Next(256);
        return copy;
    }
}
