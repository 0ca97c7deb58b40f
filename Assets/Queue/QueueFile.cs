using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Easel.Assets.Queue;

/// <summary>
/// <c>queue.json</c> in the data folder: read bounded, written whole through the app's file writer,
/// changed only under its lock (<c>queue.json.lock</c>) so that the window and the command line keep
/// each other's jobs. A file that cannot be read is moved aside as <c>queue.json.broken-TIME</c> with
/// one log line, and the queue starts afresh. Every call blocks on the file: call it off the window's thread.
/// </summary>
public sealed class QueueFile(string path, Log log, FileWrites files)
{
    public const string FileName = "queue.json";
    public const long MaxBytes = 64L << 20;

    private static readonly JsonSerializerOptions Form = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower) },
    };

    public static QueueFile In(World world) => new(world.Paths.PersistentDataFile(FileName), world.Log, world.Files);

    public string Path => path;

    /// <summary>What the file holds; empty when there is none, or when it was damaged and kept aside.</summary>
    public QueueData Read()
    {
        try
        {
            var bytes = RegularFile.ReadAll(path, MaxBytes);
            return bytes is null ? QueueData.Empty : JsonSerializer.Deserialize<QueueData>(bytes, Form) ?? QueueData.Empty;
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            KeepAside(error.Message);
            return QueueData.Empty;
        }
    }

    /// <summary>Reads, changes and writes the file under its lock; returns what was written.</summary>
    /// <exception cref="IOException">The lock or the file cannot be had.</exception>
    public QueueData Update(Func<QueueData, QueueData> change)
    {
        QueueData? changed = null;
        // The writer reads, changes and writes under the file's lock, on its worker; this waits for it.
        files.Update(path, () =>
        {
            changed = change(Read());
            var bytes = JsonSerializer.SerializeToUtf8Bytes(changed, Form);
            // A file this reader would refuse is never written: the one before stays.
            return bytes.Length > MaxBytes
                ? throw new IOException($"the queue would take {bytes.Length / (1 << 20)} MiB, more than the {MaxBytes / (1 << 20)} MiB its file may hold")
                : bytes;
        }).GetAwaiter().GetResult();
        return changed!;
    }

    private void KeepAside(string why)
    {
        var aside = $"{path}.broken-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside);
            log.Error($"The queue file {path} cannot be read ({why}); it was kept as {aside} and the queue starts afresh.", "The queue file could not be read; it was kept aside and the queue starts afresh.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"The queue file {path} cannot be read ({why}) nor moved aside ({error.Message}); the queue starts afresh and leaves it as it is until a job is added.");
        }
    }
}
