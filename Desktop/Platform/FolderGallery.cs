// The desktop's photo gallery: an album is a folder in the user's pictures folder (XDG_PICTURES_DIR
// from user-dirs.dirs, else ~/Pictures). A picture never replaces one already there: a taken name
// gets a number, as in "generated_image (2).png". It is written under a hidden temporary name in the
// album and then moved to its free final name, so an interrupted save never leaves a cut-short
// picture under a real name. The writing runs on a worker thread; the callback runs on the
// synchronization context that called Save (the main thread), or on the worker when there is none.
// Limits: at most 10 000 numbered copies of one name; no desktop's picture index is told of the file.
// Depends on the file system only (the XDG user-dirs file is read, not the xdg-user-dirs program);
// nothing is logged here.
using System.Text;
using Easel.Engine.Data;
using Easel.Engine.Services;
using Easel.Engine.Settings;

namespace Easel.Desktop.Platform;

internal sealed class FolderGallery : IGallery
{
    // Beyond this many pictures of one name the album counts as unwritable rather than looping on.
    private const int MaxNumberedCopies = 10_000;

    // The file is a dozen short lines; more is no such file.
    private const int MaxDirsFileBytes = 64 * 1024;

    private readonly Lock gate = new();
    private Task writes = Task.CompletedTask;

    /// <summary>A gallery in the pictures folder that <paramref name="environment"/> points to.</summary>
    public FolderGallery(EnvironmentVariables environment) => PicturesFolder = FindPicturesFolder(environment);

    /// <summary>The folder that holds the albums (it need not exist yet).</summary>
    public string PicturesFolder { get; }

    /// <summary>
    /// Writes <paramref name="imageBytes"/> into the album's folder under <paramref name="fileName"/>,
    /// or under the first free numbered name, on a worker thread. <paramref name="onSaved"/> hears true
    /// and the full path written, or false and why (the folder and the reason) when the names are not
    /// plain file names or the folder cannot be written.
    /// </summary>
    public GalleryPermission Save(byte[] imageBytes, string album, string fileName, Action<bool, string> onSaved)
    {
        var caller = SynchronizationContext.Current;
        void Report(bool success, string pathOrReason)
        {
            if (caller is null)
                onSaved(success, pathOrReason);
            else
                caller.Post(_ => onSaved(success, pathOrReason), null);
        }
        if (!IsPlainName(album) || !IsPlainName(fileName))
        {
            Report(false, $"'{album}/{fileName}' is not an album and a plain file name.");
            return GalleryPermission.Granted;
        }
        var folder = Path.Combine(PicturesFolder, album);
        lock (gate)
        {
            // One after another, so that numbered names come out in the order of the taps.
            writes = writes.ContinueWith(_ =>
            {
                var (path, problem) = TryWrite(imageBytes, folder, fileName);
                Report(path is not null, path ?? problem);
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        return GalleryPermission.Granted;
    }

    /// <inheritdoc />
    public string? FolderOf(string album) => IsPlainName(album) ? Path.Combine(PicturesFolder, album) : null;

    /// <summary>Waits until every save asked for so far has been written or has failed; false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitForSaves(TimeSpan timeout)
    {
        Task pending;
        lock (gate)
            pending = writes;
        return pending.Wait(timeout);
    }

    private static (string? Path, string Problem) TryWrite(byte[] bytes, string folder, string fileName)
    {
        var temporary = Path.Combine(folder, $".{fileName}.{Guid.NewGuid():N}.part");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            for (var number = 1; number <= MaxNumberedCopies; number++)
            {
                var path = Path.Combine(folder, NumberedName(fileName, number));
                if (TryMove(temporary, path))
                    return (path, "");
            }
            File.Delete(temporary);
            return (null, $"{folder} already holds {MaxNumberedCopies} pictures named like {fileName}.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A half-written picture is worse than none.
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return (null, $"{folder} cannot be written: {error.Message}");
        }
    }

    // Moves only onto a free name, so that a save never replaces a picture.
    private static bool TryMove(string temporary, string path)
    {
        if (File.Exists(path) || Directory.Exists(path))
            return false;
        try
        {
            File.Move(temporary, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path) || Directory.Exists(path))
        {
            return false;
        }
    }

    private static string NumberedName(string fileName, int number)
    {
        if (number == 1)
            return fileName;
        var extension = Path.GetExtension(fileName);
        return $"{fileName[..^extension.Length]} ({number}){extension}";
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;

    private static string FindPicturesFolder(EnvironmentVariables environment)
    {
        var dirsFile = Path.Combine(environment.XdgFolder("XDG_CONFIG_HOME", ".config"), "user-dirs.dirs");
        return ReadPicturesEntry(dirsFile, environment.Home) ?? Path.Combine(environment.Home, "Pictures");
    }

    // Lines look like XDG_PICTURES_DIR="$HOME/Pictures": a path under $HOME or an absolute one.
    private static string? ReadPicturesEntry(string dirsFile, string home)
    {
        byte[]? bytes;
        try
        {
            // It lies in the config folder beside the app's settings: a FIFO there must not hold up the start.
            bytes = RegularFile.ReadAll(dirsFile, MaxDirsFileBytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes is null)
            return null;
        string? found = null;
        foreach (var raw in Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF').Split('\n'))
        {
            var line = raw.Trim();
            const string key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal))
                continue;
            var value = line[key.Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
                value = home + value["$HOME".Length..];
            else if (value.StartsWith("${HOME}", StringComparison.Ordinal))
                value = home + value["${HOME}".Length..];
            if (Path.IsPathRooted(value))
                found = Path.GetFullPath(value);
        }
        return found;
    }
}
