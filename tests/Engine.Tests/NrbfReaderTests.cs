/*
 * Checks NrbfReader against records that NrbfWriter has just made, so no stored sample is
 * involved. Record fixes the class name as "Sample", which a read must ask for to succeed. One
 * test reads members back by name, one feeds in damaged or oversized streams, and one asks for the
 * wrong class, kind or member. In the last two, each failure has to surface as a FormatException.
 */
using Easel.Engine.Data.Nrbf;

namespace Easel.Engine.Tests;

// The reader maps members by name and turns every way a stream can be wrong into a FormatException.
public class NrbfReaderTests
{
    private static byte[] Record(params NrbfMember[] members) => NrbfWriter.Write("Any.Library", "Sample", members);

    [Fact]
    public void MembersAreReadByNameWhateverTheirOrder()
    {
        var record = NrbfReader.Read(Record(NrbfMember.Double("d", 2.5), NrbfMember.Boolean("b", true), NrbfMember.Int32("i", -3), NrbfMember.String("s", null)), "Sample");

        Assert.Equal((-3, true, 2.5, (string?)null), (record.Int32("i"), record.Boolean("b"), record.Double("d"), record.String("s")));
        // MemberNames keeps the order of writing, although the values above were asked for in
        // another order.
        Assert.Equal(["d", "b", "i", "s"], record.MemberNames);
    }

    public static TheoryData<string, byte[]> BrokenStreams()
    {
        var good = Record(NrbfMember.Int32("i", 1), NrbfMember.String("s", "text"));
        var data = new TheoryData<string, byte[]> { { "empty", [] }, { "a header only", good[..17] } };
        // Starts one byte past the header-only case and stays below the full length, so the
        // complete record is never listed as broken.
        for (var cut = 18; cut < good.Length; cut += 9)
            data.Add($"cut at {cut}", good[..cut]);
        var flipped = (byte[])good.Clone();
        // Index 17 is the first byte after the 17-byte header, where the next record states its
        // kind.
        flipped[17] = 0x77;
        data.Add("an unknown record kind", flipped);
        data.Add("over the size limit", new byte[NrbfReader.MaxBytes + 1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenStreams))]
    public void ABrokenStreamIsAFormatException(string _, byte[] bytes) =>
        Assert.Throws<FormatException>(() => NrbfReader.Read(bytes, "Sample"));

    [Fact]
    public void AnotherClassNameOrAMemberOfAnotherKindIsAFormatException()
    {
        var bytes = Record(NrbfMember.Int32("i", 1));

        Assert.Contains("not a Other", Assert.Throws<FormatException>(() => NrbfReader.Read(bytes, "Other")).Message, StringComparison.Ordinal);
        var record = NrbfReader.Read(bytes, "Sample");
        Assert.Throws<FormatException>(() => record.Boolean("i"));
        Assert.Throws<FormatException>(() => record.String("i"));
        Assert.Throws<FormatException>(() => record.Int32("missing"));
    }
}
