namespace Easel.Engine.Data;

/// <summary>
/// Replaces a file's content all at once: the bytes go to a temporary file in the same folder,
/// which is flushed to disk and then renamed over the target. A crash, a kill or a full disk on the
/// way leaves the earlier file as it was.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>, making its folder
    /// if needed. Throws the usual I/O exceptions; the target is then untouched. On Unix a given
    /// <paramref name="mode"/> holds from the moment the temporary file exists (owner-only files are never readable by others).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null) => WriteAllBytes(path, bytes, beforeRename: null, mode);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte}, UnixFileMode?)"/>, calling <paramref name="beforeRename"/> with the
    /// temporary file's path once it is written and flushed, before it replaces the target. An
    /// exception from it stops the write there, as a crash would, and the target stays as it was.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename, UnixFileMode? mode = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
        if (mode is { } unixMode && !OperatingSystem.IsWindows())
            options.UnixCreateMode = unixMode;
        try
        {
            using (var file = new FileStream(temporary, options))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            // The creation mode is narrowed by the umask; set it exactly.
            if (mode is { } exactMode && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(temporary, exactMode);
            beforeRename?.Invoke(temporary);
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes into <paramref name="folder"/> left behind when they were
    /// cut short (a kill, a power cut): those last changed more than <paramref name="olderThan"/> ago,
    /// so that a write going on in another instance keeps its own. Returns how many went.
    /// </summary>
    public static int SweepLeftovers(string folder, TimeSpan olderThan)
    {
        if (!Directory.Exists(folder))
            return 0;
        var before = DateTime.UtcNow - olderThan;
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            if (!IsLeftover(Path.GetFileName(path)) || File.GetLastWriteTimeUtc(path) > before)
                continue;
            if (TryDelete(path))
                removed++;
        }
        return removed;
    }

    // ".NAME.GUID.tmp", the GUID as 32 hexadecimal digits: only names this class makes.
    private static bool IsLeftover(string name)
    {
        const int Tail = 32 + 4;
        if (name.Length < 1 + 1 + 1 + Tail || name[0] != '.' || name[^(Tail + 1)] != '.')
            return false;
        var guid = name.AsSpan(name.Length - Tail, 32);
        return guid.IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left behind in a folder we could not write; it is never read as the target.
            return false;
        }
    }
}
