namespace Easel.Engine.Data;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file in the same folder, which
/// is then renamed over the target, so a failed or interrupted write never leaves a truncated file
/// where a good one was.
/// </summary>
public static class FileReplacement
{
    /// <summary>The temporary file that <see cref="WriteAllBytes"/> writes before renaming it over <paramref name="path"/>.</summary>
    public static string TemporaryPathFor(string path) => $"{path}.{Environment.ProcessId}.tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, creating it or replacing it whole; throws the file error when it cannot.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var temporary = TemporaryPathFor(Path.GetFullPath(path));
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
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
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left behind for the next successful write, which replaces it.
        }
    }
}
