/*
 * Exercises the order, merging, flushing and failure of queued file writes. Held queues an update
 * that blocks on the gate, which keeps later writes to the same path waiting while a test looks at
 * them; opening the gate lets the queue run on. The Written event records each path with the
 * thread that raised it. The test framework makes a new instance for each test, so the gate, the
 * writer and the folder are not shared between tests.
 */
using System.Collections.Concurrent;
using System.Text;
using Easel.Engine.Data;

namespace Easel.Engine.Tests;

// The writer every file goes through: real files in a temporary folder, a write held open on its
// worker by a gate so that the ones behind it wait.
public sealed class FileWritesTests : IDisposable
{
    /// <summary>
    /// Bounds the waits, so that a write that never ends fails a test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly TempFolder folder = new();
    private readonly FileWrites files = new();
    private readonly ManualResetEventSlim gate = new();
    /// <summary>
    /// Writes to different files can finish on different threads at once, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<(string Path, int Thread)> written = new();

    public FileWritesTests() => files.Written += (path, _) => written.Enqueue((path, Environment.CurrentManagedThreadId));

    // Holds its file's queue on the worker until the gate opens.
    private Task Held(string path, string text) => files.Update(path, () =>
    {
        // The wait gives up after Patience, so a held write goes on by itself if a test never
        // opens the gate.
        gate.Wait(Patience);
        return Encoding.UTF8.GetBytes(text);
    });

    [Fact]
    public void WritesRunOffTheCallingThreadInTheOrderHandedOverPerFile()
    {
        var path = folder.File("a/ordered.txt");
        var seen = new ConcurrentQueue<(string Text, int Thread)>();
        // Notes the text and thread when the update runs, not when it is handed over, so the queue
        // shows the order of execution.
        Task Noted(string text) => files.Update(path, () =>
        {
            seen.Enqueue((text, Environment.CurrentManagedThreadId));
            return Encoding.UTF8.GetBytes(text);
        });
        Task? held = null;
        Task[] later = [];
        var otherDone = false;
        // A thread of its own, kept blocked until the end, so that no write can run on it.
        var caller = new Thread(() =>
        {
            // The held update goes first, so the three behind it must still be unfinished when the
            // other file's write has ended.
            held = Held(path, "0");
            later = [Noted("1"), Noted("2"), Noted("3")];
            var other = files.Write(folder.File("b/other.txt"), "free"u8.ToArray());
            // Another file's write is not held up by this one.
            otherDone = other.Wait(Patience) && later.All(write => !write.IsCompleted);
            gate.Set();
            Task.WaitAll(later, Patience);
        });
        caller.Start();
        // Joining first makes sure that the variables set inside the thread are complete before
        // they are read here.
        caller.Join();

        Assert.True(otherDone, "the other file was written while this one's queue was held");
        // The held "0" is missing here because Held does not note its text.
        Assert.Equal(["1", "2", "3"], seen.Select(s => s.Text));
        Assert.All(later, write => Assert.True(write.IsCompletedSuccessfully));
        Assert.DoesNotContain(caller.ManagedThreadId, seen.Select(s => s.Thread).Concat(written.Select(w => w.Thread)));
        Assert.True(held!.IsCompletedSuccessfully);
        Assert.Equal("3", File.ReadAllText(path));
    }

    [Fact]
    public async Task AWholeContentReplacesTheOneNotStartedYetAndBothEndWithIt()
    {
        var path = folder.File("state.json");
        _ = Held(path, "first");
        // The held update keeps this content from starting, so it is still waiting when the newer
        // one arrives and can be replaced.
        var stale = files.Write(path, "stale"u8.ToArray());
        var newer = files.Write(path, "newer"u8.ToArray());
        gate.Set();

        await Task.WhenAll(stale, newer).WaitAsync(Patience);

        Assert.Equal("newer", File.ReadAllText(path));
        // The held one and the newer one: the stale content never reached the disk.
        Assert.Equal(2, written.Count(w => w.Path == path));
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), name => name.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void FlushWaitsUntilEveryWriteHandedOverHasFinished()
    {
        // Even numbers (0, 2, 4) wait for the gate and odd ones (1, 3, 5) are plain writes, each
        // to its own file.
        var writes = Enumerable.Range(0, 6)
            .Select(i => i % 2 == 0 ? Held(folder.File($"held{i}.txt"), $"h{i}") : files.Write(folder.File($"plain{i}.txt"), Encoding.UTF8.GetBytes($"p{i}")))
            .ToList();

        // The gate is still closed, so three writes are surely unfinished and a flush with no time
        // to wait must report false.
        Assert.False(files.Flush(TimeSpan.Zero));
        gate.Set();
        Assert.True(files.Flush(Patience));

        Assert.All(writes, write => Assert.True(write.IsCompletedSuccessfully));
        Assert.Equal(0, files.Unfinished);
        Assert.Equal("h4", File.ReadAllText(folder.File("held4.txt")));
        Assert.Equal("p5", File.ReadAllText(folder.File("plain5.txt")));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task AWriteThatFailsEndsItsTaskWithTheErrorAndTheNextOneStillRuns()
    {
        var path = folder.File("locked/kept.txt");
        // Awaited so that the file is in place before its folder is made read-only.
        await files.Write(path, "before"u8.ToArray());
        Task failing;
        using (new ReadOnlyFolder(Path.GetDirectoryName(path)!))
        {
            failing = files.Write(path, "lost"u8.ToArray());
            // The failure is awaited inside the using block, because the write must be tried while
            // the folder is still read-only.
            await Assert.ThrowsAsync<UnauthorizedAccessException>(() => failing.WaitAsync(Patience));
        }
        // Here the content's producer throws, not the disk; the error must reach the task in the
        // same way and leave the queue usable.
        var refused = files.Update(path, () => throw new FormatException("not an object"));
        await Assert.ThrowsAsync<FormatException>(() => refused.WaitAsync(Patience));

        await files.Write(path, "after"u8.ToArray()).WaitAsync(Patience);
        Assert.Equal("after", File.ReadAllText(path));
    }

    public void Dispose()
    {
        // The order matters: the open gate frees updates still held after a failed assertion, the
        // flush lets them finish, and only then can the gate they wait on and the folder they
        // write to go.
        gate.Set();
        files.Flush(Patience);
        gate.Dispose();
        folder.Dispose();
    }
}
