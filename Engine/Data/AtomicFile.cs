namespace Easel.Engine.Data;

/// <summary>
/// Replaces a file's content all at once: the bytes go to a temporary file in the same folder,
/// which is flushed to disk and then renamed over the target. A crash, a kill or a full disk on the
/// way leaves the earlier file as it was.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>. Throws the usual I/O exceptions; the target is then untouched.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, beforeRename: null);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, calling <paramref name="beforeRename"/> with the
    /// temporary file's path once it is written and flushed, before it replaces the target. An
    /// exception from it stops the write there, as a crash would, and the target stays as it was.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        var temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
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
