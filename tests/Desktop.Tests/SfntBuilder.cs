using System.Buffers.Binary;

namespace Easel.Desktop.Tests;

/// <summary>Minimal font files built in code: just the tables a character map reader looks at.</summary>
internal static class SfntBuilder
{
    public const uint TrueType = 0x00010000;

    /// <summary>A font file: the sfnt header, its table directory and the tables, placed at <paramref name="at"/> in a larger file.</summary>
    public static byte[] Font(uint version, (string Tag, byte[] Data)[] tables, int at = 0)
    {
        var header = new List<byte>();
        U32(header, version);
        U16(header, tables.Length);
        U16(header, 0);
        U16(header, 0);
        U16(header, 0);
        var data = new List<byte>();
        var start = at + 12 + (16 * tables.Length);
        foreach (var (tag, bytes) in tables)
        {
            header.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            U32(header, 0);
            U32(header, (uint)(start + data.Count));
            U32(header, (uint)bytes.Length);
            data.AddRange(bytes);
            while (data.Count % 4 != 0)
                data.Add(0);
        }
        return [.. header, .. data];
    }

    /// <summary>A collection of faces, each made by <paramref name="faces"/> given where it starts.</summary>
    public static byte[] Collection(params Func<int, byte[]>[] faces)
    {
        var header = new List<byte>();
        U32(header, 0x74746366);
        U32(header, 0x00010000);
        U32(header, (uint)faces.Length);
        var body = new List<byte>();
        var start = 12 + (4 * faces.Length);
        foreach (var face in faces)
        {
            U32(header, (uint)(start + body.Count));
            body.AddRange(face(start + body.Count));
        }
        return [.. header, .. body];
    }

    public static (string, byte[]) Maxp(int glyphs)
    {
        var table = new List<byte>();
        U32(table, 0x00005000);
        U16(table, glyphs);
        return ("maxp", [.. table]);
    }

    public static (string, byte[]) Cmap(params (int Platform, int Encoding, byte[] Subtable)[] subtables)
    {
        var table = new List<byte>();
        U16(table, 0);
        U16(table, subtables.Length);
        var offset = 4 + (8 * subtables.Length);
        foreach (var (platform, encoding, subtable) in subtables)
        {
            U16(table, platform);
            U16(table, encoding);
            U32(table, (uint)offset);
            offset += subtable.Length;
        }
        foreach (var (_, _, subtable) in subtables)
            table.AddRange(subtable);
        return ("cmap", [.. table]);
    }

    /// <summary>A format 4 subtable; a segment with glyphs reaches them through its range offset, else through its delta.</summary>
    public static byte[] Format4(params (int Start, int End, int Delta, int[]? Glyphs)[] segments)
    {
        var count = segments.Length;
        var glyphArray = new List<int>();
        var rangeOffsets = new int[count];
        for (var i = 0; i < count; i++)
        {
            if (segments[i].Glyphs is not { } glyphs)
                continue;
            rangeOffsets[i] = (2 * (count - i)) + (2 * glyphArray.Count);
            glyphArray.AddRange(glyphs);
        }
        var table = new List<byte>();
        U16(table, 4);
        U16(table, 16 + (8 * count) + (2 * glyphArray.Count));
        U16(table, 0);
        U16(table, 2 * count);
        U16(table, 0);
        U16(table, 0);
        U16(table, 0);
        foreach (var segment in segments)
            U16(table, segment.End);
        U16(table, 0);
        foreach (var segment in segments)
            U16(table, segment.Start);
        foreach (var segment in segments)
            U16(table, segment.Delta & 0xFFFF);
        foreach (var offset in rangeOffsets)
            U16(table, offset);
        foreach (var glyph in glyphArray)
            U16(table, glyph);
        return [.. table];
    }

    public static byte[] Format12(params (int Start, int End, int FirstGlyph)[] groups)
    {
        var table = new List<byte>();
        U16(table, 12);
        U16(table, 0);
        U32(table, (uint)(16 + (12 * groups.Length)));
        U32(table, 0);
        U32(table, (uint)groups.Length);
        foreach (var (start, end, firstGlyph) in groups)
        {
            U32(table, (uint)start);
            U32(table, (uint)end);
            U32(table, (uint)firstGlyph);
        }
        return [.. table];
    }

    public static void U16(List<byte> to, int value) => to.AddRange([(byte)(value >> 8), (byte)value]);

    public static void U32(List<byte> to, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        to.AddRange(bytes.ToArray());
    }
}
