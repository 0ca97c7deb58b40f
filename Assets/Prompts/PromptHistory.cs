using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Easel.Assets.Prompts;

/// <summary>
/// The prompts a person generated with, newest first, shared by every screen: at most
/// <see cref="Capacity"/> and about <see cref="MaxBytes"/> (the oldest go first; the newest is kept
/// whatever its length), never the same one twice in a row. Kept in a small JSON file that is read
/// on a worker when the history is first used, as a stream and no further than the prompts kept. Changes are gathered for a while (by default
/// <see cref="DefaultGatherSeconds"/>) and written together on a worker, in order: merged with what the file holds then (another
/// instance may have added to it), under a lock, through a temporary file and a rename. A file that
/// cannot be read is set aside under a ".broken" name, with one log line, and a new one started.
/// Call from the main thread.
/// </summary>
public sealed partial class PromptHistory
{
    /// <summary>How many prompts are kept.</summary>
    public const int Capacity = 200;

    /// <summary>About how many bytes of prompts (as UTF-8) are kept.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>How long, in seconds, prompts are gathered before they are written together, unless <see cref="WaitForWrites"/> cuts it short.</summary>
    public const double DefaultGatherSeconds = 0.5;

    // A file read this far without its prompts ending (none this class writes) is set aside.
    private const long MaxFileBytes = 128L * 1024 * 1024;

    private readonly Func<string> findPath;
    private readonly Log log;
    private readonly FileWrites files;
    private readonly TimeSpan gather;
    private readonly Lock gate = new();
    private Task<List<string>>? loading;
    private List<string>? prompts;
    private (string Scene, string Prompt)? handoff;
    // Prompts not yet written, oldest first, and the worker that writes them while there are any.
    private readonly List<string> unsaved = [];
    private Task writing = Task.CompletedTask;
    private bool writerRunning;
    // Completed to end the gathering at once, when someone waits for the writes.
    private TaskCompletionSource hurry = NewHurry();
    // Set when a broken file could not be moved away: writing over it would lose it.
    private volatile bool savingOff;

    /// <summary>
    /// A history kept in the file <paramref name="findPath"/> names (asked for on first use, on a
    /// worker), gathering prompts for <paramref name="gatherSeconds"/> before each write, which goes
    /// through <paramref name="files"/> (a writer of its own when none is given).
    /// </summary>
    public PromptHistory(Func<string> findPath, Log log, double gatherSeconds = DefaultGatherSeconds, FileWrites? files = null)
    {
        this.files = files ?? new FileWrites();
        ArgumentOutOfRangeException.ThrowIfNegative(gatherSeconds);
        this.findPath = findPath;
        this.log = log;
        gather = TimeSpan.FromSeconds(gatherSeconds);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, PromptHistory> Worlds = [];

    /// <summary>The file the history of a world is kept in, in its data folder.</summary>
    public const string FileName = "prompt-history.json";

    /// <summary>The history <paramref name="world"/>'s screens share, kept in <see cref="FileName"/> in its data folder through its writer; reading starts on first use.</summary>
    public static PromptHistory Of(World world) =>
        Worlds.GetValue(world, static world => new PromptHistory(() => Path.Combine(world.Paths.PersistentDataFolder, FileName), world.Log, files: world.Files));

    /// <summary>The remembered prompts, newest first. Waits for the file to be read if that has not finished.</summary>
    public IReadOnlyList<string> Prompts => Loaded();

    /// <summary>Starts reading the file on a worker, so that the first use finds it read.</summary>
    public void BeginLoading()
    {
        lock (gate)
            loading ??= Task.Run(ReadStored);
    }

    /// <summary>Puts <paramref name="prompt"/> first and saves it on a worker soon; an empty prompt or a repeat of the newest changes nothing.</summary>
    public void Remember(string prompt)
    {
        var list = Loaded();
        if (!Add(list, prompt))
            return;
        lock (gate)
        {
            unsaved.Add(prompt);
            if (writerRunning)
                return;
            writerRunning = true;
            hurry = NewHurry();
            writing = Task.Run(WriteGatheredAsync);
        }
    }

    /// <summary>
    /// Writes what is gathered at once and waits up to <paramref name="timeout"/> for every write asked
    /// for so far; false when they have not ended. Blocks the calling thread.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task last;
        lock (gate)
        {
            hurry.TrySetResult();
            last = writing;
        }
        return last.Wait(timeout);
    }

    // Continuations run on a worker, never inline in the thread that hurries.
    private static TaskCompletionSource NewHurry() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    // On a worker: waits for more prompts to gather, then writes until none is left.
    private async Task WriteGatheredAsync()
    {
        Task hurried;
        lock (gate)
            hurried = hurry.Task;
        await Task.WhenAny(Task.Delay(gather), hurried).ConfigureAwait(false);
        while (true)
        {
            string[] gathered;
            lock (gate)
            {
                if (unsaved.Count == 0)
                {
                    writerRunning = false;
                    return;
                }
                gathered = [.. unsaved];
                unsaved.Clear();
            }
            try
            {
                await SaveAsync(gathered).ConfigureAwait(false);
            }
            catch
            {
                // The next prompt starts a writer again.
                lock (gate)
                    writerRunning = false;
                throw;
            }
        }
    }

    /// <summary>Leaves <paramref name="prompt"/> for the prompt field of <paramref name="scene"/>, the next time that scene loads.</summary>
    public void HandOff(string scene, string prompt) => handoff = (scene, prompt);

    /// <summary>The prompt left for <paramref name="scene"/>, once; a prompt left for another scene is dropped.</summary>
    public string? TakeHandOff(string scene)
    {
        var left = handoff;
        handoff = null;
        return left is { } given && given.Scene == scene ? given.Prompt : null;
    }

    private List<string> Loaded()
    {
        if (prompts is not null)
            return prompts;
        BeginLoading();
        prompts = [.. loading!.GetAwaiter().GetResult()];
        return prompts;
    }

    // Puts prompt first and trims; false when nothing changed.
    private static bool Add(List<string> list, string prompt)
    {
        if (prompt.Length == 0 || (list.Count > 0 && list[0] == prompt))
            return false;
        list.Insert(0, prompt);
        Trim(list);
        return true;
    }

    private static void Trim(List<string> list)
    {
        if (list.Count > Capacity)
            list.RemoveRange(Capacity, list.Count - Capacity);
        long bytes = 0;
        for (var i = 0; i < list.Count; i++)
        {
            bytes += Encoding.UTF8.GetByteCount(list[i]);
            if (bytes > MaxBytes && i > 0)
            {
                list.RemoveRange(i, list.Count - i);
                return;
            }
        }
    }

    // On a worker: what the file holds; a broken file is set aside.
    private List<string> ReadStored()
    {
        var path = findPath();
        try
        {
            return ReadFile(path);
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(path, error);
            return [];
        }
    }

    // The newest prompts the file holds, as many as are kept: the rest of a long file is never read.
    private static List<string> ReadFile(string path)
    {
        var list = new List<string>();
        using var stream = RegularFile.OpenRead(path);
        if (stream is null)
            return list;
        long bytes = 0;
        StoredPrompts.Read(stream, path, MaxFileBytes, prompt =>
        {
            bytes += Encoding.UTF8.GetByteCount(prompt);
            if (bytes > MaxBytes && list.Count > 0)
                return false;
            list.Add(prompt);
            return list.Count < Capacity;
        });
        return list;
    }

    private void SetAside(string path, Exception error)
    {
        if (error is FileNotFoundException)
            return;
        var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            if (!RegularFile.MayReplace(path))
                throw new IOException($"{path} is not a regular file");
            File.Move(path, aside, overwrite: true);
            log.Error($"The prompt history {path} cannot be read ({error.Message}); it was kept as {aside} and a new history started.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            log.Error($"The prompt history {path} cannot be read ({error.Message}) nor set aside ({moveError.Message}); new prompts are kept for this run only.");
            savingOff = true;
        }
    }

    // On a worker, one at a time: the prompts, oldest first, added to what the file holds now,
    // written through the app's writer, which reads and writes under the file's lock.
    private async Task SaveAsync(string[] gathered)
    {
        if (savingOff)
            return;
        var path = findPath();
        try
        {
            await files.Update(path, () => Merged(path, gathered)).ConfigureAwait(false);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"The prompt history cannot be written to {path}: {error.Message}");
        }
    }

    private byte[]? Merged(string path, string[] gathered)
    {
        List<string> list;
        try
        {
            list = ReadFile(path);
        }
        catch (JsonException error)
        {
            SetAside(path, error);
            if (savingOff)
                return null;
            list = [];
        }
        foreach (var prompt in gathered)
            Add(list, prompt);
        return JsonSerializer.SerializeToUtf8Bytes(new StoredHistory { Prompts = list }, HistoryJson.Default.StoredHistory);
    }

    private sealed class StoredHistory
    {
        [JsonPropertyName("prompts")]
        public List<string>? Prompts { get; set; }
    }

    // Made at build time: the file is read as the app starts, where the serializer's reflection
    // would cost milliseconds beside the window being made.
    [JsonSerializable(typeof(StoredHistory))]
    private sealed partial class HistoryJson : JsonSerializerContext;
}
