/*
 * Tests the prompt history against a real file in a temporary folder: what is kept, when it is
 * written, and how long or broken files are read. Most tests remember prompts, call WaitForWrites
 * and then open a second history on the same file, which shows what was really stored. WriteWatch
 * counts the renames in the folder, for the tests about gathering several prompts into one write.
 * The last test is about handing a prompt to another scene, which needs no file.
 */
using Easel.Assets.Prompts;
using Easel.Engine.Data;

namespace Easel.Engine.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each has its own folder and log.
/// </summary>
public sealed class PromptHistoryStore : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    private string FilePath => folder.File("data/prompt-history.json");

    /// <summary>
    /// Each call makes a separate history on the same path, with nothing in common but the file and
    /// the log.
    /// </summary>
    private PromptHistory History(double gatherSeconds = PromptHistory.DefaultGatherSeconds) => new(() => FilePath, log, gatherSeconds);

    [Fact]
    public void NewestComesFirstRepeatsInARowAreKeptOnceAndTheFileHoldsThem()
    {
        var history = History();
        foreach (var prompt in new[] { "a fox", "a cat", "a cat", "", "a fox" })
            history.Remember(prompt);

        // The second "a cat" follows its equal and is dropped, and so is the empty prompt. The
        // last "a fox" stays, because "a cat" stands between it and the first.
        Assert.Equal(["a fox", "a cat", "a fox"], history.Prompts);
        Assert.True(history.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal("""{"prompts":["a fox","a cat","a fox"]}""", File.ReadAllText(FilePath));
        Assert.Equal(["a fox", "a cat", "a fox"], History().Prompts);
        // No temporary file may be left once the write is done.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    // Counts the history's writes (each ends in a rename onto the file) as the folder reports them.
    private sealed class WriteWatch : IDisposable
    {
        private readonly FileSystemWatcher watcher;
        /// <summary>
        /// Continuations run elsewhere, so that the test does not go on inside the watcher's own
        /// event handler.
        /// </summary>
        private readonly TaskCompletionSource written = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource marked = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly string folder;
        private int writes;

        public WriteWatch(string file)
        {
            folder = Path.GetDirectoryName(file)!;
            // The watcher needs an existing folder, and the history may not have made it yet.
            Directory.CreateDirectory(folder);
            watcher = new FileSystemWatcher(folder) { NotifyFilter = NotifyFilters.FileName };
            watcher.Renamed += (_, e) =>
            {
                // Only a rename that ends on the history's own name counts as a write.
                if (e.Name != Path.GetFileName(file))
                    return;
                Interlocked.Increment(ref writes);
                written.TrySetResult();
            };
            watcher.Created += (_, e) =>
            {
                if (e.Name == "marker")
                    marked.TrySetResult();
            };
            // Events start only once both handlers are attached, so none is missed.
            watcher.EnableRaisingEvents = true;
        }

        public Task FirstWrite => written.Task;

        // The folder's events come in order: once the marker's is seen, every earlier write's was.
        public async Task<int> WritesSoFar()
        {
            // Use this once per watch: marked is completed by the first marker and does not wait
            // for another.
            File.WriteAllText(Path.Combine(folder, "marker"), "");
            await marked.Task.WaitAsync(TimeSpan.FromSeconds(10));
            return Volatile.Read(ref writes);
        }

        public void Dispose() => watcher.Dispose();
    }

    [Fact]
    public async Task PromptsInQuickSuccessionAreWrittenTogetherInOneWriteAtOnceWhenWaitedFor()
    {
        // Gathering for an hour: only the wait itself can have the write made.
        var history = History(gatherSeconds: 3600);
        // Read before the watch starts, so that whatever the first read does in the folder is not
        // counted.
        Assert.Empty(history.Prompts);
        using var watch = new WriteWatch(FilePath);

        foreach (var prompt in new[] { "one", "two", "three", "four", "five" })
            history.Remember(prompt);
        Assert.True(history.WaitForWrites(TimeSpan.FromSeconds(10)));

        Assert.Equal(1, await watch.WritesSoFar());
        Assert.Equal("""{"prompts":["five","four","three","two","one"]}""", File.ReadAllText(FilePath));
    }

    [Fact]
    public async Task GatheredPromptsAreWrittenWithNobodyWaitingForThem()
    {
        var history = History(gatherSeconds: 0.05);
        Assert.Empty(history.Prompts);
        using var watch = new WriteWatch(FilePath);

        history.Remember("left alone");
        // WaitForWrites is left out on purpose, since it would itself have the write made. The 30
        // seconds are only a limit; the write is due after 0.05.
        await watch.FirstWrite.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(["left alone"], History().Prompts);
    }

    [Fact]
    public void OnlyTheLatestTwoHundredAreKept()
    {
        var history = History();
        for (var i = 1; i <= 205; i++)
            history.Remember($"prompt {i}");
        Assert.True(history.WaitForWrites(TimeSpan.FromSeconds(10)));

        var kept = History().Prompts;
        Assert.Equal(PromptHistory.Capacity, kept.Count);
        Assert.Equal("prompt 205", kept[0]);
        // Of 205 prompts the oldest five fall out, so the list runs from 205 down to 6, which is
        // 200.
        Assert.Equal("prompt 6", kept[^1]);
    }

    // Characters a prompt, prompts before the tail, prompts kept (by count, by bytes, the newest alone).
    public static TheoryData<int, int, int> LongFiles => new()
    {
        { 20, 1000, PromptHistory.Capacity },
        { 300 * 1024, 10, 3 },
        { 3 * 1024 * 1024, 3, 1 },
    };

    /// <summary>
    /// At 300 KiB a prompt three are kept, 900 KiB together, and a fourth would make 1200. A single
    /// prompt of 3 MiB is kept all the same, so the newest is never dropped for its size.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongFiles))]
    public void AHugeFileKeepsItsNewestPromptsAndIsNotReadPastThem(int length, int count, int kept)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using (var file = new FileStream(FilePath, FileMode.CreateNew))
        {
            // Six digits and then filler, so each prompt has exactly the given length and its
            // first six characters tell which it is.
            var prompts = Enumerable.Range(0, count).Select(i => $"\"{i:D6}{new string('p', length - 6)}\"");
            file.Write(System.Text.Encoding.UTF8.GetBytes("{\"prompts\":[" + string.Join(",", prompts) + ","));
            // Then 200 MB of zeros, which the file system need not store: no JSON, and past any bound for reading it whole.
            file.SetLength(file.Length + 200_000_000);
        }
        var history = History();

        Assert.Equal(Enumerable.Range(0, kept).Select(i => $"{i:D6}"), history.Prompts.Select(p => p[..6]));
        history.Remember("a new one");
        Assert.True(history.WaitForWrites(TimeSpan.FromSeconds(10)));

        Assert.Equal(history.Prompts, History().Prompts);
        Assert.Equal("a new one", history.Prompts[0]);
        // The file held over 200 MB before, so a small one now shows that it was replaced by the
        // kept prompts alone.
        Assert.True(new FileInfo(FilePath).Length < 10_000_000, "the file's tail was written back");
        // Shortening a long file is no error and logs nothing, unlike a broken one.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A string cut off in the middle, valid JSON that is null, and valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{\"prompts\": [\"half")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void ABrokenFileIsSetAsideWithOneLineAndANewHistoryStarts(string broken)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, broken);
        var history = History();

        Assert.Empty(history.Prompts);
        history.Remember("a new start");
        Assert.True(history.WaitForWrites(TimeSpan.FromSeconds(10)));

        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "prompt-history.json.broken-*"));
        // The broken content must survive unchanged under the new name, and the log line must say
        // where it is.
        Assert.Equal(broken, File.ReadAllText(aside));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(aside, line.Text, StringComparison.Ordinal);
        Assert.Equal(["a new start"], History().Prompts);
    }

    [Fact]
    public void AHandedOverPromptGoesOnlyToItsSceneAndOnlyOnce()
    {
        var history = History();
        history.HandOff("ImageGeneration7", "a red kite");
        // Asking for the wrong scene gives nothing and also uses the prompt up, which is why the
        // right scene gets null on the next line and the prompt has to be handed over again.
        Assert.Null(history.TakeHandOff("ImageGeneration8"));
        Assert.Null(history.TakeHandOff("ImageGeneration7"));

        history.HandOff("ImageGeneration7", "a red kite");
        Assert.Equal("a red kite", history.TakeHandOff("ImageGeneration7"));
        Assert.Null(history.TakeHandOff("ImageGeneration7"));
    }

    public void Dispose() => folder.Dispose();
}
