/*
 * Checks how settings, prompt history, pictures and leftover temporary files are handled on a real
 * disk, in a temporary folder that serves as the user's home. Home directs the loaders there, and
 * Put plants a FIFO, a folder or a device link where a file is expected. Calls that could block
 * run under a time limit, so that a hang becomes a failure. Competing instances are played by
 * parallel calls or by several PromptHistory objects on one path. The tests need a Unix system, as
 * they use mkfifo, /dev/zero and /proc.
 */
using System.Diagnostics;
using Easel.Assets.Prompts;
using Easel.Engine.Core;
using Easel.Engine.Data;
using Easel.Engine.Graphics;
using Easel.Engine.Settings;

namespace Easel.Engine.Tests;

// The app's own files: only regular files of a bounded size are read, two instances writing one file
// keep each other's changes, and what interrupted writes left behind is swept away.
public sealed class LocalFilesTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so each has a
    /// folder of its own and no file passes from one case to another.
    /// </summary>
    private readonly TempFolder folder = new();

    /// <summary>
    /// Names only these three variables, all pointing into the temporary folder, so the paths
    /// worked out from them stay away from the settings and data of whoever runs the tests.
    /// </summary>
    private EnvironmentVariables Home => new(new Dictionary<string, string>
    {
        ["HOME"] = folder.Path,
        ["XDG_CONFIG_HOME"] = folder.File("config"),
        ["XDG_DATA_HOME"] = folder.File("data"),
    });

    private string SettingsPath => SettingsLoader.UserFile(Home);

    /// <summary>
    /// Spelled out here and handed to PromptHistory as a function, whereas the settings path is
    /// asked of SettingsLoader.
    /// </summary>
    private string HistoryPath => Path.Combine(folder.File("data"), "easel", "prompt-history.json");

    /// <summary>
    /// The names double as the switch values in Put. One that Put does not know becomes a device
    /// link, so a new kind needs its own case there.
    /// </summary>
    public static TheoryData<string> NotRegular => new() { "a FIFO", "a folder", "a device" };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task ASettingsFileThatIsNotARegularFileIsRefusedAtOnceWithOneLine(string kind)
    {
        Put(kind, SettingsPath);
        var problems = new List<string>();

        // Opening a FIFO for reading waits for a writer, and /dev/zero never ends. The load
        // therefore runs on a worker, and the time limit fails the test if it blocks.
        await Task.Run(() => SettingsLoader.Load(folder.Path, Home, problem: problems.Add)).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Contains(SettingsPath, Assert.Single(problems), StringComparison.Ordinal);
        // Loading reports the problem and carries on, but saving must throw, since the caller has
        // to learn that the key was not stored. Assert.Throws accepts exactly IOException, not a
        // type derived from it.
        Assert.Throws<IOException>(() => UserSettingsFile.Update(SettingsPath, new Dictionary<string, string?> { ["Chat:Key"] = "k" }));
    }

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task AnAlbumEntryThatIsNotARegularFileIsNoPictureAtOnce(string kind)
    {
        var path = folder.File(Path.Combine("album", "generated_image.png"));
        Put(kind, path);

        Assert.Null(await PictureFile.LoadAsync(path, 192).WaitAsync(TimeSpan.FromSeconds(5)));
    }

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task AHistoryThatIsNotARegularFileIsRefusedAtOnceWithOneLineAndLeftInPlace(string kind)
    {
        Put(kind, HistoryPath);
        var log = new Log();
        var history = new PromptHistory(() => HistoryPath, log);

        Assert.Empty(await Task.Run(() => history.Prompts).WaitAsync(TimeSpan.FromSeconds(5)));
        // The prompt is kept in memory although the file is unusable. Both the read and the
        // attempted write have happened by the time the log is checked, and together they may
        // leave only one line.
        history.Remember("kept for this run");
        Assert.True(history.WaitForWrites(TimeSpan.FromSeconds(5)), "writing the history blocked");
        Assert.Equal(["kept for this run"], history.Prompts);
        Assert.Contains("cannot be read", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        // Two checks are needed because File.Exists is false for a folder. For the device it
        // follows the link.
        Assert.True(File.Exists(HistoryPath) || Directory.Exists(HistoryPath), "the entry was moved away");
    }

    /// <summary>
    /// The bound is inclusive: 16 bytes pass a limit of 16, and 17 are refused with both numbers in
    /// the message.
    /// </summary>
    [Theory]
    [InlineData(16, null)]
    [InlineData(17, "17 bytes, over the 16 bytes allowed")]
    public void AFileAtItsBoundIsReadAndOneByteMoreIsRefused(int length, string? refusal)
    {
        var path = folder.File("bound.json");
        File.WriteAllBytes(path, new byte[length]);

        if (refusal is null)
            Assert.Equal(length, RegularFile.ReadAll(path, 16)!.Length);
        else
            Assert.Contains(refusal, Assert.Throws<RegularFile.TooLargeException>(() => RegularFile.ReadAll(path, 16)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatClaimsLessThanItHoldsIsReadNoFurtherThanTheBound()
    {
        // The kernel's files claim 0 bytes and hold more: only what is read can be held to the bound.
        var path = folder.File("status.json");
        File.CreateSymbolicLink(path, "/proc/self/status");

        var refused = Assert.Throws<RegularFile.TooLargeException>(() => RegularFile.ReadAll(path, 64));
        // No length is given, because reading stopped at the bound and the true size was never
        // learnt. This differs from a file whose stated size is already too large.
        Assert.Null(refused.Length);
        Assert.Contains("holds more than the 64 bytes allowed", refused.Message, StringComparison.Ordinal);
        // With room for 1,048,576 bytes the same file is read whole: VmRSS stands well after the
        // first 64 bytes, so a read that trusted the claimed size would miss it.
        Assert.Contains("VmRSS:", System.Text.Encoding.UTF8.GetString(RegularFile.ReadAll(path, 1 << 20)!), StringComparison.Ordinal);
    }

    [Fact]
    public void ASettingsFileOverItsSizeIsRefusedWithItsNotice()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        // The key alone has as many characters as the limit has bytes, so the JSON around it takes
        // the file over.
        File.WriteAllText(SettingsPath, "{ \"Chat\": { \"Key\": \"" + new string('k', (int)SettingsLoader.MaxFileBytes) + "\" } }");
        var problems = new List<string>();

        var settings = SettingsLoader.Load(folder.Path, Home, problem: problems.Add);

        Assert.Contains("over the", Assert.Single(problems), StringComparison.Ordinal);
        Assert.Equal("", settings["Chat:Key"]);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', 0xC3, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "line 1, column 2")]
    [InlineData(new byte[] { (byte)'{', (byte)'\n', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xFF, (byte)'"', (byte)'}' }, "line 2, column 5")]
    public void UndecodableBytesAreReportedWithTheirPlaceAndTheServicesPageLeavesTheFileAsItIs(byte[] content, string place)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllBytes(SettingsPath, content);
        var problems = new List<string>();

        SettingsLoader.Load(folder.Path, Home, problem: problems.Add);

        Assert.Contains(place, Assert.Single(problems), StringComparison.Ordinal);
        var refused = Assert.Throws<FormatException>(() => UserSettingsFile.Update(SettingsPath, new Dictionary<string, string?> { ["Chat:Key"] = "k" }));
        Assert.Contains(place, refused.Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => UserSettingsFile.Values(SettingsPath));
        // A refused update must not have written anything, so the file is compared byte for byte.
        Assert.Equal(content, File.ReadAllBytes(SettingsPath));
    }

    [Fact]
    public void TwoInstancesSavingTheirKeysAtOnceKeepBoth()
    {
        // The keys are spread over two sections, for example Section1:Key3, so updates meet both
        // within a section and across sections.
        var keys = Enumerable.Range(0, 40).Select(i => $"Section{i % 2}:Key{i}").ToList();

        // Each update has to read the file, change it and write it back. If two overlapped, the
        // later write would drop the key of the earlier one, and a value would be missing below.
        Parallel.ForEach(keys, new ParallelOptions { MaxDegreeOfParallelism = 8 }, key =>
            UserSettingsFile.Update(SettingsPath, new Dictionary<string, string?> { [key] = "set " + key }));

        var values = UserSettingsFile.Values(SettingsPath);
        Assert.All(keys, key => Assert.Equal("set " + key, values[key]));
    }

    [Fact]
    public void TwoInstancesRememberingPromptsKeepEachOthers()
    {
        var first = new PromptHistory(() => HistoryPath, new Log());
        var second = new PromptHistory(() => HistoryPath, new Log());
        // Reading now gives both histories an empty view of the file. Each must later merge with
        // what the other has written instead of saving only its own list.
        Assert.Empty(first.Prompts);
        Assert.Empty(second.Prompts);

        for (var i = 0; i < 20; i++)
        {
            first.Remember($"first {i}");
            second.Remember($"second {i}");
        }
        Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(10)) && second.WaitForWrites(TimeSpan.FromSeconds(10)));

        // A third history has nothing in memory, so its 40 prompts come from the file. Prompts are
        // listed newest first, hence the reversed order. How the two instances' prompts interleave
        // is left open.
        var stored = new PromptHistory(() => HistoryPath, new Log()).Prompts;
        Assert.Equal(40, stored.Count);
        Assert.Equal([.. Enumerable.Range(0, 20).Select(i => $"first {i}").Reverse()], stored.Where(p => p.StartsWith("first", StringComparison.Ordinal)));
    }

    [Fact]
    public void AHistoryIsBoundedInBytesOldestFirstAndKeepsALongNewestPrompt()
    {
        var history = new PromptHistory(() => HistoryPath, new Log());
        // Two of these and the last prompt fill the budget but for one byte less than "old" needs.
        var half = new string('h', (PromptHistory.MaxBytes / 2) - 10);
        // Each long prompt is 9 characters short of half of MaxBytes, so the two leave 18, and the
        // last takes 17 of them. With an even MaxBytes one byte remains, too few for the three of
        // "old", which is dropped as the oldest.
        foreach (var prompt in new[] { "old", "1" + half, "2" + half, "it tips over now!" })
            history.Remember(prompt);
        Assert.Equal(["it tips over now!", "2" + half, "1" + half], history.Prompts);

        // Twice the budget on its own: the newest prompt is kept whatever its size and pushes out
        // the others. It must also survive being read back, so the limit on reading the file has
        // to admit it.
        var huge = new string('w', 2 * PromptHistory.MaxBytes);
        history.Remember(huge);
        Assert.True(history.WaitForWrites(TimeSpan.FromSeconds(10)));

        Assert.Equal([huge], history.Prompts);
        Assert.Equal([huge], new PromptHistory(() => HistoryPath, new Log()).Prompts);
    }

    [Fact]
    public void LeftoversOfInterruptedWritesOlderThanAMinuteAreSweptWithOneLine()
    {
        var data = Path.Combine(folder.File("data"), "easel");
        var config = Path.GetDirectoryName(SettingsPath)!;
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        // One leftover in each of the two folders, so the single line counting 2 files shows that
        // both were swept.
        var old = new[] { Path.Combine(data, $".playerInfo.dat.{Guid.NewGuid():N}.tmp"), Path.Combine(config, $".settings.json.{Guid.NewGuid():N}.tmp") };
        // Has the name of a leftover but a fresh time, as a file still being written would have.
        var young = Path.Combine(data, $".prompt-history.json.{Guid.NewGuid():N}.tmp");
        // Made as old as the leftovers, so only its name, which lacks the identifier, can spare
        // it.
        var foreign = Path.Combine(data, ".notes.tmp");
        foreach (var path in old.Append(young).Append(foreign))
            File.WriteAllText(path, "partial");
        // The times are set after the writing, which would otherwise make the files new again.
        foreach (var path in old.Append(foreign))
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-2));

        using var app = AppHarness.OnHome(folder.Path, new SceneLibrary());

        Assert.All(old, path => Assert.False(File.Exists(path), path));
        Assert.True(File.Exists(young) && File.Exists(foreign));
        Assert.Single(app.World.Log.Lines, line => line.Text.StartsWith("Removed 2 temporary files", StringComparison.Ordinal));
    }

    /// <summary>
    /// A percent sign is itself escaped, or "100%41" would be read back as "100A". An unescaped #
    /// or ? would end the path and start a fragment or a query. Other letters become their UTF-8
    /// bytes, so Ä gives %C3%84, while the slashes between names stay.
    /// </summary>
    [Theory]
    [InlineData("/home/a/Pictures/My Images", "file:///home/a/Pictures/My%20Images")]
    [InlineData("/home/a/100%41", "file:///home/a/100%2541")]
    [InlineData("/home/a/#1?x", "file:///home/a/%231%3Fx")]
    [InlineData("/home/a/Bilder/Ärger", "file:///home/a/Bilder/%C3%84rger")]
    public void AFolderBecomesAFileAddressByEscapingEveryName(string path, string address) =>
        Assert.Equal(address, FileAddress.Of(path));

    public void Dispose() => folder.Dispose();

    // A FIFO, a folder or a symbolic link to a device, where a regular file belongs.
    private static void Put(string kind, string path)
    {
        // Neither mkfifo nor the creation of a link makes missing parent folders, so this comes
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "a FIFO":
                // .NET has no call that makes a FIFO, so the system's own program does it. Waiting
                // for its exit ensures the entry exists before the test goes on.
                using (var mkfifo = Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }
}
