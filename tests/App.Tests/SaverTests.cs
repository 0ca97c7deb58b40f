/*
 * Checks how the Saver component keeps its two fields in playerInfo.dat: the exact bytes written,
 * loading them back, and the refusal of files it cannot use. Each test opens a one-object scene
 * from Open, takes the Saver from it, and reads or plants the file at FileOf. Saving finishes in
 * the background, so FinishWrites has to run before a test looks at the disk, while Load has taken
 * effect when it returns. Expected bytes and odd files come from ReferenceSerializer, from ToNrbf,
 * or from a stream written by hand.
 */
using Easel.Assets;

namespace Easel.App.Tests;

// The player record: saved as the reference serializer would write it, loaded back in this world and
// the next, and every bad file refused with one error line before a field changes.
public class SaverTests
{
    /// <summary>
    /// Its length matters: the expected file sizes below depend on how many characters the library
    /// name has.
    /// </summary>
    private const string FifteenCharacters = "Easel.App.Tests";
    private const string Scene = """{ "objects": [ { "name": "Player", "components": [ { "type": "Saver" } ] } ] }""";

    /// <summary>
    /// The library name goes in as a setting because it ends up inside the saved file, which lets
    /// one test vary it.
    /// </summary>
    private static AppHarness Open(string library = FifteenCharacters)
    {
        var scenes = AppScenes.Library(["Player"], ("Player", Scene));
        var app = new AppHarness(scenes, new Dictionary<string, string?> { ["Scripts:Library"] = library }, AssetsLibrary.Assembly);
        app.Load("Player");
        return app;
    }

    private static Saver SaverOf(AppHarness app) => app.Get<Saver>("Player");

    private static string FileOf(AppHarness app) => Path.Combine(app.World.Paths.PersistentDataFolder, "playerInfo.dat");

    /// <summary>
    /// The sizes follow from the name. Twelve characters instead of fifteen give 139 instead of
    /// 142. The long name has 121 characters, 106 more than fifteen, and its full name passes 127
    /// bytes, so the length prefix grows from one byte to two: 142 + 106 + 1 = 249.
    /// </summary>
    [Theory]
    [InlineData(FifteenCharacters, 142)]
    [InlineData("Easel.Assets", 139)]
    [InlineData("A.Library.Name.Longer.Than.One.Hundred.And.Twenty.Seven.Bytes.So.That.Its.Length.Prefix.Takes.Two.Bytes.In.The.Stream.Xyz", 249)]
    public void SaveWritesTheReferenceSerializersBytesAndTheRecordLoadsAgainAfterARestart(string library, int length)
    {
        using var app = Open(library);
        var saver = SaverOf(app);
        (saver.Int, saver.visibility) = (5, true);

        saver.Save();
        app.FinishWrites();

        var bytes = File.ReadAllBytes(FileOf(app));
        Assert.Equal(length, bytes.Length);
        // The tail of the stream: Int as four little-endian bytes (5, 0, 0, 0), visibility as one
        // byte (1), and the record that ends the message (11).
        Assert.Equal([5, 0, 0, 0, 1, 11], bytes[^6..]);
        Assert.Equal(ReferenceSerializer.Write(new PlayerData { Int = 5, visibility = true }, library, "PlayerData"), bytes);

        // Loading the scene again builds a new Saver, which NotSame confirms, so the values seen
        // afterwards can only have come from the file.
        app.Load("Player");
        var second = SaverOf(app);
        Assert.NotSame(saver, second);
        second.Load();
        Assert.Equal((5, true), (second.Int, second.visibility));

        using var restarted = app.Restart();
        restarted.Load("Player");
        var third = SaverOf(restarted);
        third.Load();
        Assert.Equal((5, true), (third.Int, third.visibility));
        Assert.Empty(app.Log);
        Assert.Empty(restarted.Log);
    }

    [Fact]
    public void LoadBeforeAnySaveChangesNothingAndLogsNothing()
    {
        using var app = Open();
        var saver = SaverOf(app);
        (saver.Int, saver.visibility) = (7, true);

        saver.Load();

        Assert.Equal((7, true), (saver.Int, saver.visibility));
        Assert.Empty(app.Log);
    }

    public static TheoryData<string, byte[]> LoadableFiles() => new()
    {
        { "another library name", ReferenceSerializer.Write(new PlayerData { Int = 5, visibility = true }, "Kelm.Companion.Scripts.Of.An.Earlier.Build", "PlayerData") },
        { "the members in the other order", ReferenceSerializer.Write(new SwappedPlayerData(), "Easel.Scripts", "PlayerData") },
    };

    /// <summary>
    /// Both files hold the same values, so one expectation serves. They show that the library name
    /// is not compared and that members are matched by name, not by position.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadableFiles))]
    public void FilesOfEarlierBuildsLoad(string _, byte[] file)
    {
        using var app = Open();
        File.WriteAllBytes(FileOf(app), file);
        var saver = SaverOf(app);

        saver.Load();

        Assert.Equal((5, true), (saver.Int, saver.visibility));
        Assert.Empty(app.Log);
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        // A valid record to cut short. Its last six bytes are the two values and the end marker,
        // so dropping seven also cuts into what stands before them.
        var good = new PlayerData { Int = 5, visibility = true }.ToNrbf(FifteenCharacters);
        var random = new byte[142];
        // The fixed seed gives the same bytes on each run. The first byte is then forced to 0x42,
        // because a valid stream starts with 0 and a chance match there could change the error.
        new Random(9).NextBytes(random);
        random[0] = 0x42;
        return new()
        {
            { "another class", new Gameobject().ToNrbf(FifteenCharacters), "holds a Gameobject, not a PlayerData" },
            { "a class of the same name in another namespace", ReferenceSerializer.Write(new PlayerData { Int = 5, visibility = true }, FifteenCharacters, "Other.Ns.PlayerData"), "holds a Other.Ns.PlayerData, not a PlayerData" },
            { "a truncated file", good[..^7], "ends early" },
            { "random bytes", random, "not an MS-NRBF stream" },
            { "an empty file", [], "empty" },
            { "a member of another type", ReferenceSerializer.Write(new WidePlayerData(), FifteenCharacters, "PlayerData"), "'Int' of the PlayerData record is not a 32-bit integer" },
            { "a member missing", ReferenceSerializer.Write(new HalfPlayerData(), FifteenCharacters, "PlayerData"), "no member 'visibility'" },
            { "an oversized file", ReferenceSerializer.Write(new PaddedPlayerData(), FifteenCharacters, "PlayerData"), "over the 65536 bytes" },
            { "a reference to a record the stream lacks", WithMissingReference(), "'Int' of the PlayerData record" },
        };
    }

    /// <summary>
    /// Several of these files carry a usable Int or visibility beside the fault, such as the record
    /// with Int = 5 but no visibility. The fields must still read 7 and false afterwards, so the
    /// record has to be checked in full before either field is set.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileLeavesTheFieldsAsTheyWereAndLogsOneError(string _, byte[] file, string reason)
    {
        using var app = Open();
        File.WriteAllBytes(FileOf(app), file);
        var saver = SaverOf(app);
        (saver.Int, saver.visibility) = (7, false);

        saver.Load();

        Assert.Equal((7, false), (saver.Int, saver.visibility));
        // Taken from the whole log, not just the errors, so a warning beside the error line would
        // fail as well.
        var error = Assert.Single(app.Log);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("Loading 'playerInfo.dat' failed: ", error.Text, StringComparison.Ordinal);
        Assert.Contains(reason, error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AFifoInPlaceOfTheFileIsRefusedAtOnceWithOneLine()
    {
        using var app = Open();
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [FileOf(app)]))
            mkfifo.WaitForExit();

        // Opening a FIFO for reading normally blocks until a writer appears, and none does here.
        // The load therefore runs on another thread with a limit of five seconds, so a blocking
        // open fails the test instead of hanging it.
        var loaded = await Task.Run(() => SaverOf(app).TryLoad()).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.False(loaded);
        Assert.StartsWith("Loading 'playerInfo.dat' failed: ", Assert.Single(app.Errors), StringComparison.Ordinal);
        Assert.Contains("not a regular file", app.Errors[0], StringComparison.Ordinal);
    }

    // A PlayerData record whose Int is declared an object and given as a reference to record 99, which the stream lacks.
    private static byte[] WithMissingReference()
    {
        using var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes))
        {
            // The MS-NRBF header: record type 0, root object 1, header id -1, then version 1.0.
            // BinaryWriter suits the format because it writes integers little-endian and puts a
            // 7-bit encoded length before each string.
            writer.Write((byte)0);
            writer.Write(1);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);
            // Record 12 declares the library under id 2; the class record refers back to that id
            // after its member kinds.
            writer.Write((byte)12);
            writer.Write(2);
            writer.Write(FifteenCharacters);
            // Record 5 describes a class with its members and their types: object id 1, the class
            // name, a count of two, and the two member names.
            writer.Write((byte)5);
            writer.Write(1);
            writer.Write("PlayerData");
            writer.Write(2);
            writer.Write("Int");
            writer.Write("visibility");
            // The member kinds: an object, then a primitive (a boolean).
            writer.Write((byte)2);
            writer.Write((byte)0);
            writer.Write((byte)1);
            writer.Write(2);
            // The values follow in member order: a reference record (9) to id 99 where Int
            // belongs, then the boolean, then the end marker 11. The stream is well formed up to
            // that reference, so the failure is about Int alone.
            writer.Write((byte)9);
            writer.Write(99);
            writer.Write(true);
            writer.Write((byte)11);
        }
        // The writer has been disposed by now, which flushed it and closed the stream; ToArray
        // still works on a closed MemoryStream.
        return bytes.ToArray();
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ASaveIntoAReadOnlyFolderLogsOneErrorAndLeavesTheEarlierFileWhole()
    {
        using var app = Open();
        var saver = SaverOf(app);
        (saver.Int, saver.visibility) = (5, true);
        saver.Save();
        app.FinishWrites();
        var earlier = File.ReadAllBytes(FileOf(app));

        (saver.Int, saver.visibility) = (9, false);
        using (new ReadOnlyFolder(app.World.Paths.PersistentDataFolder))
        {
            // The write has to finish while the folder is still read-only, hence FinishWrites
            // inside the block.
            saver.Save();
            app.FinishWrites();
        }

        Assert.Equal(earlier, File.ReadAllBytes(FileOf(app)));
        // One name in the folder means that the failed save left no temporary file behind.
        Assert.Equal(["playerInfo.dat"], Directory.GetFiles(app.World.Paths.PersistentDataFolder).Select(Path.GetFileName));
        Assert.StartsWith("Saving 'playerInfo.dat' failed: ", Assert.Single(app.Errors), StringComparison.Ordinal);
    }

    // A killed save leaves its temporary file beside the good one; neither loading nor the next save minds.
    [Fact]
    public void ATemporaryFileLeftByAKilledSaveIsNeverReadAsTheRecord()
    {
        using var app = Open();
        var saver = SaverOf(app);
        (saver.Int, saver.visibility) = (5, true);
        saver.Save();
        app.FinishWrites();
        var bytes = new PlayerData { Int = 9, visibility = false }.ToNrbf(FifteenCharacters);
        // The leftover holds the first 40 bytes of a record with Int = 9, so reading it would show
        // up as an error line or as a value other than 5.
        File.WriteAllBytes(Path.Combine(app.World.Paths.PersistentDataFolder, ".playerInfo.dat.0123456789abcdef.tmp"), bytes[..40]);

        (saver.Int, saver.visibility) = (0, false);
        saver.Load();
        Assert.Equal((5, true), (saver.Int, saver.visibility));

        // A further save and load with 6 shows that the leftover does not get in the way of a new
        // write either.
        saver.Int = 6;
        saver.Save();
        app.FinishWrites();
        saver.Int = 0;
        saver.Load();
        Assert.Equal(6, saver.Int);
        Assert.Empty(app.Log);
    }
}
