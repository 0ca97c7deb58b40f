using Easel.Assets.ModelScreens;
using Easel.Engine.Data;
using Easel.Engine.Graphics;

namespace Easel.Assets.Gallery.Search;

/// <summary>
/// The settings of every picture in the gallery's folders, for searching. <see cref="Refresh"/> runs on
/// a worker: it reads the index file once, lists the folders, keeps what it knew of each file whose
/// length and write time are unchanged, reads the notes of the rest (without their pixels), and then
/// swaps in the new list and writes the file. <see cref="Pictures"/> and <see cref="Find"/> are safe on
/// any thread and never wait for a build.
/// </summary>
public sealed class PictureIndex(string indexFile, FileWrites files, Action<string> problem, Action<string>? built = null)
{
    private static readonly string[] Kinds = [".png", ".jpg", ".jpeg"];

    private volatile IReadOnlyList<IndexedPicture> pictures = [];
    private Dictionary<string, IndexedPicture>? known;
    private int building;
    private bool told;

    /// <summary>Every indexed picture, newest first.</summary>
    public IReadOnlyList<IndexedPicture> Pictures => pictures;

    /// <summary>How many files the last build read the notes of (the others came from the index).</summary>
    public int LastRead { get; private set; }

    /// <summary>Files listed and files done so far in the build under way, for a progress line.</summary>
    public (int Done, int Listed) Progress => (Volatile.Read(ref done), Volatile.Read(ref listed));

    private int done;
    private int listed;

    public bool IsBuilding => Volatile.Read(ref building) == 1;

    /// <summary>The pictures that match, newest first.</summary>
    public List<IndexedPicture> Find(PictureQuery query, IReadOnlySet<string> starred)
    {
        var all = pictures;
        var found = new List<IndexedPicture>();
        foreach (var picture in all)
        {
            if (query.Matches(picture, starred.Contains(picture.Path)))
                found.Add(picture);
        }
        return found;
    }

    /// <summary>Builds the index again on a worker; a build already under way makes this one do nothing.</summary>
    public Task Refresh(IReadOnlyList<string> folders, CancellationToken cancel = default)
    {
        if (Interlocked.CompareExchange(ref building, 1, 0) != 0)
            return Task.CompletedTask;
        return Task.Run(() =>
        {
            try
            {
                Build(folders, cancel);
            }
            finally
            {
                Volatile.Write(ref building, 0);
            }
        }, cancel);
    }

    private void Build(IReadOnlyList<string> folders, CancellationToken cancel)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        known ??= PictureIndexFile.Load(indexFile, problem);
        var files = new List<FileInfo>();
        foreach (var folder in folders)
        {
            try
            {
                if (Directory.Exists(folder))
                    files.AddRange(new DirectoryInfo(folder).EnumerateFiles().Where(file => Kinds.Contains(file.Extension.ToLowerInvariant())));
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                problem($"The folder {folder} cannot be listed for the search: {error.Message}");
            }
        }
        Volatile.Write(ref listed, files.Count);
        Volatile.Write(ref done, 0);
        var fresh = new Dictionary<string, IndexedPicture>(files.Count, StringComparer.Ordinal);
        var read = 0;
        foreach (var file in files)
        {
            cancel.ThrowIfCancellationRequested();
            var (length, ticks) = (file.Length, file.LastWriteTimeUtc.Ticks);
            if (known.TryGetValue(file.FullName, out var old) && old.Length == length && old.StampTicks == ticks)
                fresh[file.FullName] = old;
            else
            {
                fresh[file.FullName] = new IndexedPicture(file.FullName, length, ticks, SettingsOf(file.FullName));
                read++;
            }
            Interlocked.Increment(ref done);
        }
        var changed = read > 0 || fresh.Count != known.Count;
        known = fresh;
        pictures = [.. fresh.Values.OrderByDescending(picture => picture.StampTicks).ThenByDescending(picture => picture.Path, StringComparer.Ordinal)];
        LastRead = read;
        if (changed)
            Save(fresh.Values);
        // Once a session, and after any change: a build that found nothing new says nothing more.
        if (changed || !told)
            built?.Invoke($"The gallery's search index holds {fresh.Count} pictures ({read} read) after {clock.Elapsed.TotalSeconds:0.00} s.");
        told = true;
    }

    private PictureSettings? SettingsOf(string path)
    {
        // A FIFO or a device named like a picture: the album's listing already says so.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || !RegularFile.IsRegular(path))
            return null;
        try
        {
            return PictureNotes.Read(PngNotesFile.Read(path, problem));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem($"The picture {path} cannot be read for the search: {error.Message}");
            return null;
        }
    }

    private void Save(IEnumerable<IndexedPicture> entries)
    {
        try
        {
            files.Write(indexFile, PictureIndexFile.Write(entries)).Wait();
        }
        catch (AggregateException error) when (error.InnerException is IOException or UnauthorizedAccessException)
        {
            problem($"The gallery's search index could not be written to {indexFile}: {error.InnerException.Message}");
        }
    }
}
