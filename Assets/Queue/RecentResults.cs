using System.Globalization;
using System.Text;

namespace Easel.Assets.Queue;

/// <summary>
/// Where the queue's pictures land: <c>recent</c> in the data folder, named by a sortable UTC stamp
/// and a short safe name, written whole through <see cref="AtomicFile"/> on a worker. The one place
/// a queued picture is written, so that another writer can stand in for it.
/// </summary>
public static class RecentResults
{
    public const string Folder = "recent";
    private const int MaxNameChars = 40;

    /// <summary>Writes <paramref name="png"/> on a worker; the task gives the path written.</summary>
    public static Task<string> Write(AppPaths paths, byte[] png, string model) => Task.Run(() =>
    {
        var folder = Path.Combine(paths.PersistentDataFolder, Folder);
        Directory.CreateDirectory(folder);
        var stem = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + SafeName(model);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n}.png");
        AtomicFile.WriteAllBytes(path, png);
        return path;
    });

    // The model's name, lower case, letters and digits with single dashes: safe in any file system.
    internal static string SafeName(string model)
    {
        var name = new StringBuilder();
        foreach (var ch in model[(model.LastIndexOf('/') + 1)..].ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch))
                name.Append(ch);
            else if (name.Length > 0 && name[^1] != '-')
                name.Append('-');
            if (name.Length >= MaxNameChars)
                break;
        }
        var safe = name.ToString().Trim('-');
        return safe.Length > 0 ? safe : "picture";
    }
}
