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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left behind in a folder we could not write; it is never read as the target.
        }
    }
}
