/*
 * Runs the sample's Main against a temporary folder and checks both its printed lines and the
 * data.xml it leaves there. The reference serializer is used in both directions: its bytes are
 * compared with the sample's file, it reads that file back, and it writes a file for the sample's
 * own reader.
 */
using Easel.Assets;
using Easel.Engine.Data.Nrbf;

namespace Easel.App.Tests;

// The serialization sample: its file is the reference serializer's bytes, its lines come in order,
// and what it reads back lacks the member that is not serialized.
public class SavestateTests
{
    /// <summary>
    /// The two halves differ only in their headings and in member5, which is not in the file and so
    /// prints as empty after reading.
    /// </summary>
    private static readonly string[] Lines =
    [
        "Before serialization the object contains: ",
        "member1 = '11'", "member2 = 'hello'", "member3 = 'hello'", "member4 = '3.14159265'", "member5 = 'hello world!'",
        "",
        "After deserialization the object contains: ",
        "member1 = '11'", "member2 = 'hello'", "member3 = 'hello'", "member4 = '3.14159265'", "member5 = ''",
    ];

    /// <summary>
    /// The output ends with a line break, so Split gives an empty last piece, which is dropped. The
    /// blank line between the halves stays.
    /// </summary>
    private static string[] LinesOf(StringWriter output) => output.ToString().Split(Environment.NewLine)[..^1];

    [Fact]
    public void MainWritesTheReferenceSerializersBytesAndPrintsItsLinesInOrder()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();

        Savestate.Main(output, folder.Path);

        Assert.Equal(Lines, LinesOf(output));
        var bytes = File.ReadAllBytes(folder.File("data.xml"));
        Assert.Equal(ReferenceSerializer.Write(new Gameobject(), "Easel.Assets", "Gameobject"), bytes);
        var copy = ReferenceSerializer.Read<Gameobject>(bytes);
        Assert.Equal((11, "hello", 3.14159265, false, (string?)null), (copy.member1, copy.member3, copy.member4, copy.Bool, copy.member5));
        // The stream holds the text "hello" once and refers to it for member3, so both members
        // come back as one string object.
        Assert.Same(copy.member2, copy.member3);
    }

    [Fact]
    public void TheReaderReadsTheReferenceSerializersFile()
    {
        using var folder = new TempFolder();
        // Two different texts show that the reader also copes when member3 is no reference to
        // member2.
        var written = new Gameobject { member1 = -4, member2 = "first", member3 = "second", member4 = double.NegativeInfinity, Bool = true };
        File.WriteAllBytes(folder.File("data.xml"), ReferenceSerializer.Write(written, "Some.Other.Library", "Gameobject"));

        var copy = Gameobject.FromNrbf(NrbfReader.ReadFile(folder.File("data.xml"), "Gameobject"));

        Assert.Equal((-4, "first", "second", double.NegativeInfinity, true, (string?)null), (copy.member1, copy.member2, copy.member3, copy.member4, copy.Bool, copy.member5));
    }

    [Fact]
    public void WithoutAFolderToWriteInTheSampleStopsAfterItsFirstSixLines()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();

        // The missing folder makes the write fail after the first half is printed. ThrowsAny also
        // accepts subclasses of IOException, such as the one for a missing directory.
        Assert.ThrowsAny<IOException>(() => Savestate.Main(output, folder.File("missing")));

        Assert.Equal(Lines[..6], LinesOf(output));
    }
}
