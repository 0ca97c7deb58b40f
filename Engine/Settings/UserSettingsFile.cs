using System.Text.Json;
using System.Text.Json.Nodes;

namespace Easel.Engine.Settings;

/// <summary>
/// Changes values in the user's settings file (see <see cref="SettingsLoader.UserFile"/>) and keeps
/// every other key it holds. The file is written indented, through a temporary file beside it that
/// is renamed over it, readable and writable by its owner only, under a lock (see <see cref="Data.FileLock"/>)
/// so that another instance's change made meanwhile is kept.
/// </summary>
public static class UserSettingsFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Sets each key ("Section:Name") of <paramref name="changes"/> to its value; a null value removes
    /// the key. A missing file is created. Blocks the calling thread until it is written.
    /// </summary>
    /// <exception cref="FormatException">The file exists but is not a JSON object; it is left as it is.</exception>
    /// <exception cref="IOException">The file cannot be read or written.</exception>
    public static void Update(string path, IReadOnlyDictionary<string, string?> changes) =>
        Update(new Data.FileWrites(), path, changes).GetAwaiter().GetResult();

    /// <summary>
    /// As <see cref="Update(string, IReadOnlyDictionary{string, string?})"/>, read, changed and written
    /// on a worker of <paramref name="files"/>; the task faults with the exceptions named there.
    /// </summary>
    public static Task Update(Data.FileWrites files, string path, IReadOnlyDictionary<string, string?> changes) =>
        files.Update(path, () => Updated(path, changes), OperatingSystem.IsWindows() ? null : OwnerOnly);

    private static byte[] Updated(string path, IReadOnlyDictionary<string, string?> changes)
    {
        var root = Read(path);
        foreach (var (key, value) in changes)
            Set(root, key.Split(':'), value);
        if (!Data.RegularFile.MayReplace(path))
            throw new IOException($"{path} is not a regular file; it was left as it is");
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>The file's text values by key ("Section:Name"); none when it does not exist.</summary>
    /// <exception cref="FormatException">The file is not a JSON object.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static IReadOnlyDictionary<string, string> Values(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Flatten(Read(path), "", values);
        return values;
    }

    private static void Flatten(JsonObject section, string prefix, Dictionary<string, string> values)
    {
        foreach (var (name, node) in section)
        {
            if (node is JsonObject inner)
                Flatten(inner, prefix + name + ":", values);
            else if (node is JsonValue value)
                values[prefix + name] = value.ToString();
        }
    }

    private static JsonObject Read(string path)
    {
        var bytes = Data.RegularFile.ReadAll(path, SettingsFile.MaxBytes);
        if (bytes is null || bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
            return [];
        // Checked as start-up checks it, so that a file it leaves out is never rewritten here.
        string? problem = null;
        SettingsFile.Parse(bytes, path, null, text => problem ??= text);
        if (problem is not null)
            throw new FormatException(problem.Replace("it is left as it is and not used", "it was left unchanged", StringComparison.Ordinal));
        try
        {
            return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new FormatException($"The settings file {path} does not hold a JSON object; it was left unchanged.");
        }
        catch (JsonException error)
        {
            throw new FormatException($"The settings file {path} is not valid JSON ({error.Message}); it was left unchanged.", error);
        }
    }

    private static void Set(JsonObject root, string[] path, string? value)
    {
        var section = root;
        foreach (var name in path[..^1])
        {
            if (section[name] is not JsonObject inner)
            {
                if (value is null)
                    return;
                inner = [];
                section[name] = inner;
            }
            section = inner;
        }
        if (value is null)
            section.Remove(path[^1]);
        else
            section[path[^1]] = value;
    }
}
