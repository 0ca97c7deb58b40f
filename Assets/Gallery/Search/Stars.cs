using System.Text.Json;
using Easel.Engine.Data;

namespace Easel.Assets.Gallery.Search;

/// <summary>
/// The pictures a person starred, by path, kept in a file of the data folder rather than in the
/// pictures (which stay as they came). Changed on the window's thread; written on a worker.
/// </summary>
public sealed class Stars
{
    public const string Name = "stars.json";

    private const long MaxBytes = 16L << 20;

    private readonly string file;
    private readonly FileWrites files;
    private readonly Action<string> problem;
    private readonly HashSet<string> starred;
    private Task writing = Task.CompletedTask;

    public Stars(string file, FileWrites files, Action<string> problem)
    {
        (this.file, this.files, this.problem) = (file, files, problem);
        starred = new HashSet<string>(Load(), StringComparer.Ordinal);
    }

    public IReadOnlySet<string> Starred => starred;

    public bool Has(string path) => starred.Contains(path);

    /// <summary>Stars the picture or takes its star away; true when it is starred now.</summary>
    public bool Toggle(string path)
    {
        var now = starred.Add(path) || !starred.Remove(path);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(starred.Order(StringComparer.Ordinal).ToArray());
        writing = Write(bytes);
        return now;
    }

    /// <summary>Waits for the writes handed over so far.</summary>
    public Task Flushed => writing;

    // The writer keeps the order of one file's writes, so the last change is the one on disk.
    private async Task Write(byte[] bytes)
    {
        try
        {
            await files.Write(file, bytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem($"The stars could not be kept in {file}: {error.Message}");
        }
    }

    private string[] Load()
    {
        try
        {
            return RegularFile.ReadAll(file, MaxBytes) is { } bytes ? [.. (JsonSerializer.Deserialize<string?[]>(bytes) ?? []).OfType<string>()] : [];
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException)
        {
            problem($"The stars in {file} cannot be read ({error.Message}); none are shown.");
            return [];
        }
    }
}
