using Easel.Desktop.Platform;

namespace Easel.Desktop;

/// <summary>
/// Checks, before the window opens, that a file the options name can be written, without changing
/// it and without waiting on it: a FIFO or another file that is not a regular file (a character
/// device such as /dev/null aside) is refused.
/// </summary>
internal static class OutputCheck
{
    /// <summary>Why <paramref name="file"/> cannot be written, or null when it can.</summary>
    public static string? Problem(string option, string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full))
                return $"{option} {file}: that is a folder, not a file.";
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            if (File.Exists(full))
            {
                // Opened for writing and closed at once: its content is not touched.
                OutputFile.Open(full, create: false, truncate: false).Dispose();
                return null;
            }
            var probe = Path.Combine(folder, $".easel-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {file} cannot be written: {error.Message}";
        }
    }
}
