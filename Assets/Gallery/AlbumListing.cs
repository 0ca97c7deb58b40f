using Easel.Engine.Data;

namespace Easel.Assets.Gallery;

/// <summary>A picture of the album: its file, when it was last written and its length (a file replaced within the clock's step keeps its time).</summary>
public sealed record AlbumPicture(string Path, DateTime Stamp, long Length);

/// <summary>
/// The pictures of one folder, newest first, and whether a fresh look found them changed. Newest is
/// the latest written, or with <paramref name="newestByName"/> the last in name order (names that
/// begin with a sortable time stamp, whatever their files' dates).
/// </summary>
public sealed class AlbumListing(string? folder, bool newestByName = false)
{
    private static readonly string[] Kinds = [".png", ".jpg", ".jpeg"];

    // Each entry's kind is looked at once: a FIFO or a device named like a picture is left out with one line.
    private readonly HashSet<string> regular = new(StringComparer.Ordinal);
    private readonly HashSet<string> refused = new(StringComparer.Ordinal);
    private List<AlbumPicture> pictures = [];
    private string listing = "";
    private bool looked;
    // A look on a worker and one on the window's thread take turns.
    private readonly Lock gate = new();

    /// <summary>The folder looked at; null where the gallery cannot be browsed.</summary>
    public string? Folder => folder;

    /// <summary>The pictures found by the last look, newest first.</summary>
    public IReadOnlyList<AlbumPicture> Pictures => pictures;

    /// <summary>Lists the folder again; true the first time and whenever what it holds changed. Any thread, one look at a time.</summary>
    public bool Look(Log log)
    {
        lock (gate)
            return LookNow(log);
    }

    private bool LookNow(Log log)
    {
        var found = new List<AlbumPicture>();
        if (folder is not null && Directory.Exists(folder))
        {
            try
            {
                foreach (var info in new DirectoryInfo(folder).EnumerateFiles())
                {
                    if (Kinds.Contains(info.Extension.ToLowerInvariant()) && IsPicture(info.FullName, log))
                        found.Add(new AlbumPicture(info.FullName, info.LastWriteTimeUtc, info.Length));
                }
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                log.Error($"The album {folder} cannot be listed: {error.Message}");
            }
        }
        found.Sort(newestByName
            ? (a, b) => string.CompareOrdinal(b.Path, a.Path)
            : (a, b) => b.Stamp != a.Stamp ? b.Stamp.CompareTo(a.Stamp) : string.CompareOrdinal(b.Path, a.Path));
        var now = string.Join("\n", found.Select(p => $"{p.Path}|{p.Stamp.Ticks}|{p.Length}"));
        if (looked && now == listing)
            return false;
        looked = true;
        listing = now;
        pictures = found;
        return true;
    }

    private bool IsPicture(string path, Log log)
    {
        if (regular.Contains(path))
            return true;
        if (refused.Contains(path))
            return false;
        if (RegularFile.IsRegular(path))
        {
            regular.Add(path);
            return true;
        }
        // Gone between the listing and the look: nothing to say.
        if (!File.Exists(path))
            return false;
        refused.Add(path);
        log.Error($"The album holds {path}, which is not a regular file; it is left out.");
        return false;
    }

    /// <summary>Where the picture at <paramref name="path"/> stands in <see cref="Pictures"/>, or -1.</summary>
    public int IndexOf(string path) => pictures.FindIndex(p => string.Equals(p.Path, path, StringComparison.Ordinal));
}
