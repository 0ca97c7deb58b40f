using System.Diagnostics;

namespace Easel.Testing;

/// <summary>
/// Makes a folder read-only until disposed. File modes do not stop root, so when they are not
/// enough the folder is also made immutable (chattr +i), which stops everyone.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string path;
    private readonly UnixFileMode before;
    private readonly bool immutable;

    /// <summary>Makes <paramref name="folder"/> read-only; fails when this machine offers no way to.</summary>
    public ReadOnlyFolder(string folder)
    {
        path = folder;
        before = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (CanCreateFileIn(folder))
        {
            immutable = Chattr("+i", folder);
            if (!immutable || CanCreateFileIn(folder))
            {
                Dispose();
                throw new InvalidOperationException($"Cannot make '{folder}' read-only on this machine.");
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (immutable)
            Chattr("-i", path);
        File.SetUnixFileMode(path, before);
    }

    private static bool CanCreateFileIn(string folder)
    {
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string change, string folder)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [change, folder]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
