using System.Runtime.CompilerServices;
using System.Text.Json;
using Easel.Assets.ModelScreens;

namespace Easel.Assets.FindModels;

/// <summary>
/// The hub models a person starred, newest first, kept in <c>your-models.json</c> in the data folder
/// and rewritten whole through the world's writer. A file that is too large, not a regular file
/// or not such a list is left alone with one log line (said again only once it changes); ids that
/// are not a hub model's are passed over.
/// </summary>
public static class YourModels
{
    public const string FileName = "your-models.json";
    public const int Capacity = 200;
    private const long MaxFileBytes = 64 * 1024;

    // What was last said of each world's file, so that a file refused as each screen looks at it is said once.
    private static readonly ConditionalWeakTable<World, string> Said = [];
    // The list last handed to the writer, read in place of the file until it is written.
    private static readonly ConditionalWeakTable<World, Handed> Unwritten = [];

    public static IReadOnlyList<string> Read(World world)
    {
        if (Unwritten.TryGetValue(world, out var handed) && !handed.Writing.IsCompleted)
            return handed.Models;
        var path = world.Paths.PersistentDataFile(FileName);
        try
        {
            // Opened without blocking and read no further than the bound, whatever the file claims.
            var bytes = RegularFile.ReadAll(path, MaxFileBytes);
            var stored = bytes is null ? null : JsonSerializer.Deserialize<Stored>(bytes);
            Said.Remove(world);
            return [.. (stored?.Models ?? []).Where(HubModelId.IsValid).Distinct(StringComparer.Ordinal).Take(Capacity)];
        }
        catch (RegularFile.TooLargeException)
        {
            return Refused(world, $"Your models file {path} is larger than {MaxFileBytes / 1024} KiB; it was not read.");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            return Refused(world, $"Your models file {path} cannot be read: {error.Message}");
        }
    }

    private static List<string> Refused(World world, string line)
    {
        if (!Said.TryGetValue(world, out var said) || said != line)
            world.Log.Error(line);
        Said.AddOrUpdate(world, line);
        return [];
    }

    /// <summary>Stars <paramref name="model"/> when it is not starred, else takes its star away; true when it is starred now.</summary>
    public static bool Toggle(World world, string model)
    {
        var models = Read(world).ToList();
        var starred = models.Remove(model) is false && HubModelId.IsValid(model);
        if (starred)
            models.Insert(0, model);
        Write(world, models);
        return starred;
    }

    private static void Write(World world, List<string> models)
    {
        var path = world.Paths.PersistentDataFile(FileName);
        List<string> kept = [.. models.Take(Capacity)];
        // On a worker; a failure reaches the log, and the next star writes the whole list again.
        var writing = world.Files.Write(path, JsonSerializer.SerializeToUtf8Bytes(new Stored { Models = kept }));
        Unwritten.AddOrUpdate(world, new Handed(writing, kept));
        writing.ContinueWith(
                written => world.Log.Error($"Your models cannot be written to {path}: {written.Exception!.InnerException!.Message}"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private sealed record Handed(Task Writing, IReadOnlyList<string> Models);

    private sealed class Stored
    {
        public List<string>? Models { get; set; }
    }
}
