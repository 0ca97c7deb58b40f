using Easel.Engine.Settings;

namespace Easel.Engine.Services;

/// <summary>
/// The desktop's photo gallery: an album is a folder in the user's pictures folder
/// (<c>XDG_PICTURES_DIR</c> from <c>user-dirs.dirs</c>, else <c>~/Pictures</c>). A picture never
/// replaces one already there: a taken name gets a number, as in "generated_image (2).png".
/// The callback runs before <see cref="Save"/> returns; nothing is logged here.
/// </summary>
public sealed class FolderGallery : IGallery
{
    // Beyond this many pictures of one name the album counts as unwritable rather than looping on.
    private const int MaxNumberedCopies = 10_000;

    /// <summary>A gallery in the pictures folder that <paramref name="environment"/> points to.</summary>
    public FolderGallery(EnvironmentVariables environment) => PicturesFolder = FindPicturesFolder(environment);

    /// <summary>The folder that holds the albums (it need not exist yet).</summary>
    public string PicturesFolder { get; }

    /// <summary>
    /// Writes <paramref name="imageBytes"/> into the album's folder under <paramref name="fileName"/>,
    /// or under the first free numbered name. <paramref name="onSaved"/> hears true and the full path
    /// written, or false and "" when the names are not plain file names or the folder cannot be written.
    /// </summary>
    public GalleryPermission Save(byte[] imageBytes, string album, string fileName, Action<bool, string> onSaved)
    {
        var path = IsPlainName(album) && IsPlainName(fileName) ? TryWrite(imageBytes, Path.Combine(PicturesFolder, album), fileName) : null;
        onSaved(path is not null, path ?? "");
        return GalleryPermission.Granted;
    }

    /// <inheritdoc />
    public string? FolderOf(string album) => IsPlainName(album) ? Path.Combine(PicturesFolder, album) : null;

    private static string? TryWrite(byte[] bytes, string folder, string fileName)
    {
        try
        {
            Directory.CreateDirectory(folder);
            for (var number = 1; number <= MaxNumberedCopies; number++)
            {
                var path = Path.Combine(folder, NumberedName(fileName, number));
                if (TryCreate(path, bytes))
                    return path;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    // Creates the file only if the name is free, so that two saves can never write over each other.
    private static bool TryCreate(string path, byte[] bytes)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (File.Exists(path) || Directory.Exists(path))
        {
            return false;
        }
        try
        {
            using (stream)
                stream.Write(bytes);
            return true;
        }
        catch (IOException)
        {
            // A half-written picture is worse than none.
            File.Delete(path);
            throw;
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
        string[] lines;
        try
        {
            lines = File.ReadAllLines(dirsFile);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string? found = null;
        foreach (var raw in lines)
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
