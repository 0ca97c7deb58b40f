// The home trash as freedesktop.org desktops lay it out: $XDG_DATA_HOME/Trash, else
// ~/.local/share/Trash. A file goes to files/ under a free name, after its info/NAME.trashinfo
// (original path percent-encoded, local deletion time) has been created, so a file manager can
// always put it back. Nothing is ever deleted outright.
// A file on another file system is copied across under a temporary name first (".NAME.GUID.tmp" in
// files/, the atomic writer's form), then its .trashinfo is written, then the copy takes its name and
// the original goes: a move killed part way leaves the original where it was and a temporary file
// that the start's sweep of leftovers removes.
// Putting back moves files/NAME to the path its .trashinfo names, then removes the info file; it
// refuses when something stands at that path now, and knows only the files this run trashed.
// Limits: only the home trash is used, so a file on another mount is copied across rather than going
// to that mount's own trash; the folder size cache is not kept.
// Depends on the file system and libc's statx (glibc 2.28 or later: the device of the file and of the
// trash, to tell a move within one file system from one across); nothing is logged here.
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Easel.Engine.Data;
using Easel.Engine.Services;
using Easel.Engine.Settings;

namespace Easel.Desktop.Platform;

internal sealed partial class FreedesktopTrash(EnvironmentVariables environment) : ITrash
{
    // The name in files/ of what each original path last went to the trash as.
    private readonly Dictionary<string, string> trashedAs = new(StringComparer.Ordinal);

    // An info file is a few lines; anything longer is not one of ours.
    private const int MaxInfoBytes = 64 * 1024;

    // Beyond this many files of one name the trash counts as full rather than looping on.
    private const int MaxNumberedNames = 10_000;

    /// <summary>The trash folder (it need not exist yet).</summary>
    public string Folder { get; } = Path.Combine(environment.XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share")), "Trash");

    public string? MoveToTrash(string path)
    {
        var original = Path.GetFullPath(path);
        if (!File.Exists(original))
            return $"{original} is not there any more.";
        var files = Path.Combine(Folder, "files");
        var info = Path.Combine(Folder, "info");
        try
        {
            CreatePrivateFolder(files);
            CreatePrivateFolder(info);
            var name = Path.GetFileName(original);
            // Across file systems the copy comes first, under a name the sweep knows, so that a kill
            // during it leaves nothing that looks trashed.
            var copy = SameFileSystem(original, files) ? null : CopyAcross(original, files);
            for (var number = 1; number <= MaxNumberedNames; number++)
            {
                var candidate = NumberedName(name, number);
                var target = Path.Combine(files, candidate);
                // The name comes from outside: whatever it holds, the file must land in files/.
                if (Path.GetDirectoryName(Path.GetFullPath(target)) != Path.GetFullPath(files))
                {
                    Discard(copy);
                    return $"'{name}' cannot be named inside the trash.";
                }
                var infoFile = Path.Combine(info, candidate + ".trashinfo");
                if (!TryCreateInfo(infoFile, original))
                    continue;
                if (File.Exists(target) || Directory.Exists(target))
                {
                    File.Delete(infoFile);
                    continue;
                }
                try
                {
                    if (copy is null)
                        File.Move(original, target, overwrite: false);
                    else
                    {
                        File.Move(copy, target, overwrite: false);
                        File.Delete(original);
                    }
                    trashedAs[original] = candidate;
                    return null;
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    File.Delete(infoFile);
                    Discard(copy);
                    return $"{original} cannot be moved to the trash: {error.Message}";
                }
            }
            Discard(copy);
            return $"The trash already holds {MaxNumberedNames} files named like {name}.";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"The trash {Folder} cannot be written: {error.Message}";
        }
    }

    public string? PutBack(string path)
    {
        var original = Path.GetFullPath(path);
        if (!trashedAs.TryGetValue(original, out var name))
            return $"{Path.GetFileName(original)} was not moved to the trash from here.";
        var trashed = Path.Combine(Folder, "files", name);
        var infoFile = Path.Combine(Folder, "info", name + ".trashinfo");
        try
        {
            // Through the app's reader: something else put at the info's name is refused, not waited on.
            var infoBytes = RegularFile.ReadAll(infoFile, MaxInfoBytes) ?? throw new IOException($"{infoFile} cannot be read.");
            var target = InfoPath(Encoding.UTF8.GetString(infoBytes)) ?? original;
            if (!File.Exists(trashed))
                return $"{Path.GetFileName(target)} is no longer in the trash.";
            if (File.Exists(target) || Directory.Exists(target))
                return $"Something else is at {target} now, so the picture stays in the trash.";
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(trashed, target, overwrite: false);
            File.Delete(infoFile);
            trashedAs.Remove(original);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"{Path.GetFileName(original)} cannot be put back: {error.Message}";
        }
    }

    // The Path= line of an info file, percent-decoded; null when it has none.
    internal static string? InfoPath(string infoText)
    {
        foreach (var line in infoText.Split('\n'))
        {
            if (line.StartsWith("Path=", StringComparison.Ordinal))
                return Uri.UnescapeDataString(line["Path=".Length..].TrimEnd('\r'));
        }
        return null;
    }

    /// <summary>Removes what moves killed part way left in the trash's files/ (once a minute old); how many went.</summary>
    public int SweepLeftovers() => AtomicFile.SweepLeftovers(Path.Combine(Folder, "files"), TimeSpan.FromMinutes(1));

    // The device each lives on, from statx (always filled in, whatever is asked); a file whose
    // device cannot be read is taken to be on another one, so that the careful copy is made.
    internal static bool SameFileSystem(string original, string files)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        return Device(original) is { } from && Device(files) is { } to && from == to;
    }

    private static (uint Major, uint Minor)? Device(string path)
    {
        const int CurrentFolder = -100; // AT_FDCWD
        const int DeviceMajorAt = 136;
        var buffer = new byte[256];
        try
        {
            if (Statx(CurrentFolder, path, 0, 0, buffer) != 0)
                return null;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return (BitConverter.ToUInt32(buffer, DeviceMajorAt), BitConverter.ToUInt32(buffer, DeviceMajorAt + 4));
    }

    // A copy in files/ under the atomic writer's temporary name, flushed before the original may go.
    private static string CopyAcross(string original, string files)
    {
        var copy = Path.Combine(files, $".{Path.GetFileName(original)}.{Guid.NewGuid():N}.tmp");
        try
        {
            // Through the app's reader: a FIFO or device where the picture was is refused, not waited on.
            using (var from = RegularFile.OpenRead(original) ?? throw new FileNotFoundException($"{original} is not there any more.", original))
            using (var to = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                from.CopyTo(to);
                to.Flush(flushToDisk: true);
            }
            return copy;
        }
        catch
        {
            Discard(copy);
            throw;
        }
    }

    private static void Discard(string? copy)
    {
        if (copy is not null)
            File.Delete(copy);
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>The text of the info file for a file that was at <paramref name="original"/>, deleted at <paramref name="when"/> (local time).</summary>
    public static string InfoText(string original, DateTime when) =>
        "[Trash Info]\nPath=" + PercentEncode(original) + "\nDeletionDate="
        + when.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) + "\n";

    // Creating it anew is the claim on the name: two programs trashing at once cannot take the same one.
    private static bool TryCreateInfo(string infoFile, string original)
    {
        try
        {
            using var stream = new FileStream(infoFile, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(Encoding.UTF8.GetBytes(InfoText(original, DateTime.Now)));
            return true;
        }
        catch (IOException) when (File.Exists(infoFile))
        {
            return false;
        }
    }

    // Every byte of the UTF-8 path but the unreserved ones and the slashes, as %XX.
    private static string PercentEncode(string path)
    {
        var text = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(path))
        {
            if (b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)'/')
                text.Append((char)b);
            else
                text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private static string NumberedName(string name, int number)
    {
        if (number == 1)
            return name;
        var extension = Path.GetExtension(name);
        return $"{name[..^extension.Length]}.{number}{extension}";
    }

    private static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
