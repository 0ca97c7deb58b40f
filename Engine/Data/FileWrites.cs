namespace Easel.Engine.Data;

/// <summary>
/// Writes files through <see cref="AtomicFile"/> on workers, so that the thread that hands a write
/// over never waits on a disk. The writes of one file run one at a time, in the order they were
/// handed over; a whole content handed over while an earlier whole content of the same file has not
/// started yet takes its place (both tasks end with the newer write). Every method is safe on any thread.
/// </summary>
public sealed class FileWrites
{
    private readonly object gate = new();
    private readonly Dictionary<string, Queue<Entry>> queues = new(StringComparer.Ordinal);
    private int unfinished;

    /// <summary>
    /// Raised on the worker after each write, with the file's full path and what failed (null when it
    /// was written). For watching only: it must not block.
    /// </summary>
    public event Action<string, Exception?>? Written;

    /// <summary>The writes handed over and not finished yet.</summary>
    public int Unfinished
    {
        get
        {
            lock (gate)
                return unfinished;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/>'s content with <paramref name="bytes"/> (not copied: the caller
    /// must not change them). The task ends once the file is written, or faults with the I/O error
    /// that stopped it; its continuations do not run on the worker.
    /// </summary>
    public Task Write(string path, byte[] bytes, UnixFileMode? mode = null) =>
        Enqueue(path, new Entry(() => bytes, mode, Guarded: false));

    /// <summary>
    /// Replaces <paramref name="path"/>'s content with what <paramref name="content"/> makes, called on
    /// the worker under the file's <see cref="FileLock"/> (so it may read the file as it is now and
    /// merge); null writes nothing. Never replaced by a later write. What <paramref name="content"/>
    /// throws faults the task.
    /// </summary>
    public Task Update(string path, Func<byte[]?> content, UnixFileMode? mode = null) =>
        Enqueue(path, new Entry(content, mode, Guarded: true));

    /// <summary>
    /// A task that ends, never faulted, once every write of <paramref name="path"/> handed over so far
    /// has finished; for a reader that must see them.
    /// </summary>
    public Task Settled(string path)
    {
        lock (gate)
        {
            return queues.TryGetValue(Path.GetFullPath(path), out var queue)
                ? queue.Last().Done.Task.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
                : Task.CompletedTask;
        }
    }

    /// <summary>
    /// Waits, blocking the calling thread, until every write handed over so far has finished or
    /// <paramref name="timeout"/> has passed; false when some are still unfinished. For quitting.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (unfinished > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private Task Enqueue(string path, Entry entry)
    {
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            if (queues.TryGetValue(full, out var queue))
            {
                // The last waiting whole content is stale now: the newer one is written in its place.
                if (!entry.Guarded && queue.Count > 1 && queue.Last() is { Guarded: false } stale)
                {
                    stale.Content = entry.Content;
                    stale.Mode = entry.Mode;
                    return stale.Done.Task;
                }
                queue.Enqueue(entry);
                unfinished++;
                return entry.Done.Task;
            }
            // The first of the queue is the one running.
            queues[full] = new Queue<Entry>([entry]);
            unfinished++;
        }
        _ = Task.Run(() => Drain(full));
        return entry.Done.Task;
    }

    private void Drain(string path)
    {
        var more = true;
        while (more)
        {
            Entry entry;
            lock (gate)
                entry = queues[path].Peek();
            var error = Run(path, entry);
            try
            {
                Written?.Invoke(path, error);
            }
            catch
            {
                // A watcher's fault is not the write's: the file's queue goes on.
            }
            if (error is null)
                entry.Done.SetResult();
            else
                entry.Done.SetException(error);
            lock (gate)
            {
                var queue = queues[path];
                queue.Dequeue();
                unfinished--;
                more = queue.Count > 0;
                if (!more)
                    queues.Remove(path);
                Monitor.PulseAll(gate);
            }
        }
    }

    private static Exception? Run(string path, Entry entry)
    {
        try
        {
            using var held = entry.Guarded ? FileLock.Take(path) : null;
            if (entry.Content() is { } bytes)
                AtomicFile.WriteAllBytes(path, bytes, entry.Mode);
            return null;
        }
        catch (Exception error)
        {
            return error;
        }
    }

    private sealed class Entry(Func<byte[]?> content, UnixFileMode? mode, bool Guarded)
    {
        public Func<byte[]?> Content { get; set; } = content;
        public UnixFileMode? Mode { get; set; } = mode;
        public bool Guarded { get; } = Guarded;
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
