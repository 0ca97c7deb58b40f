using System.Diagnostics;

namespace Easel.Engine.Data;

/// <summary>
/// An advisory lock shared by every instance of the app: held while a lock file beside the guarded
/// file is open for this process alone (the runtime takes an exclusive <c>flock</c> for that on Unix).
/// Only cooperating writers are kept out; readers need no lock, since files are replaced whole.
/// </summary>
public sealed class FileLock : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
    private readonly FileStream stream;

    private FileLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="guarded"/> (the file <c>guarded.lock</c>), waiting up to five
    /// seconds while another holds it. Blocks the calling thread for that long at most.
    /// </summary>
    /// <exception cref="IOException">Another holds the lock for longer, or the lock file cannot be made.</exception>
    public static FileLock Take(string guarded)
    {
        var path = guarded + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0));
            }
            catch (IOException) when (waited.Elapsed < Patience && !Directory.Exists(path))
            {
                Thread.Sleep(10);
            }
        }
    }

    /// <summary>
    /// Takes the lock of <paramref name="guarded"/> (the file <c>guarded.lock</c>) when no one holds
    /// it, at once; null when another does. For a lock held for as long as a piece of work lasts.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be opened.</exception>
    public static FileLock? TryTake(string guarded)
    {
        var path = guarded + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        try
        {
            return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0));
        }
        catch (IOException) when (!Directory.Exists(path))
        {
            return null;
        }
    }

    /// <inheritdoc />
    public void Dispose() => stream.Dispose();
}
