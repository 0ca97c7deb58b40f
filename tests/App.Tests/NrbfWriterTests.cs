/*
 * Compares the bytes NrbfWriter produces for a small record with those of a reference serializer,
 * then reads them back with NrbfReader. The records vary in which text fields are absent, shared
 * or merely equal.
 */
using Easel.Engine.Data.Nrbf;

namespace Easel.App.Tests;

// Texts are where the layout has choices to get wrong: absent ones, the same object twice, equal
// but distinct objects, long and non-ASCII ones. The reference serializer decides each.
public class NrbfWriterTests
{
    public static TheoryData<string, TextRecord> Records()
    {
        var shared = "same";
        // Equal literals are one object at run time, so in the "twin" row the first and third
        // fields share an object while the second, built from a span, is a separate copy with the
        // same text.
        return new()
        {
            { "all absent", new TextRecord() },
            { "one object three times", new TextRecord { first = shared, second = shared, third = shared } },
            { "equal but distinct objects", new TextRecord { first = "twin", second = new string("twin".AsSpan()), third = "twin" } },
            { "the second and third shared", new TextRecord { first = "a", second = shared, third = shared, number = -1 } },
            { "long and non-ASCII", new TextRecord { first = new string('é', 300), second = "日本語 ✓", third = "", number = int.MinValue, real = double.NaN } },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void TheWriterLaysOutTextsAsTheReferenceSerializerDoes(string _, TextRecord record)
    {
        // The names and order of the members must match the reference's layout, since the
        // comparison below is byte for byte.
        var bytes = NrbfWriter.Write("Easel.App.Tests", "TextRecord",
        [
            NrbfMember.String("first", record.first),
            NrbfMember.String("second", record.second),
            NrbfMember.String("third", record.third),
            NrbfMember.Int32("number", record.number),
            NrbfMember.Double("real", record.real),
        ]);

        Assert.Equal(ReferenceSerializer.Write(record, "Easel.App.Tests", "TextRecord"), bytes);
        var read = NrbfReader.Read(bytes, "TextRecord");
        Assert.Equal((record.first, record.second, record.third), (read.String("first"), read.String("second"), read.String("third")));
    }
}
