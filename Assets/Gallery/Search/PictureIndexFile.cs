using System.Text;
using System.Text.Json;
using Easel.Assets.ModelScreens;
using Easel.Engine.Data;

namespace Easel.Assets.Gallery.Search;

/// <summary>
/// The search index on disk, so that a second start reads no picture again: one JSON object a line
/// (path, length, time, and Easel's settings note of the picture, or none), in the data folder.
/// A line that cannot be read is passed over (that picture is read again); a file over
/// <see cref="MaxBytes"/> is not read at all.
/// </summary>
public static class PictureIndexFile
{
    public const string Name = "gallery-index.jsonl";

    public const long MaxBytes = 256L << 20;

    public static Dictionary<string, IndexedPicture> Load(string path, Action<string> problem)
    {
        var known = new Dictionary<string, IndexedPicture>(StringComparer.Ordinal);
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxBytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem($"The gallery's search index {path} cannot be read ({error.Message}); it is built again.");
            return known;
        }
        if (bytes is null)
            return known;
        foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            if (line.Length > 0 && Entry(line) is { } entry)
                known[entry.Path] = entry;
        }
        return known;
    }

    public static byte[] Write(IEnumerable<IndexedPicture> pictures)
    {
        using var buffer = new MemoryStream();
        using var json = new Utf8JsonWriter(buffer);
        foreach (var picture in pictures)
        {
            json.WriteStartObject();
            json.WriteString("path", picture.Path);
            json.WriteNumber("length", picture.Length);
            json.WriteNumber("stamp", picture.StampTicks);
            if (picture.Settings is { } settings)
                json.WriteString("settings", SettingsNote.Write(settings));
            json.WriteEndObject();
            json.Flush();
            buffer.WriteByte((byte)'\n');
            json.Reset(buffer);
        }
        return buffer.ToArray();
    }

    private static IndexedPicture? Entry(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("path", out var path) || path.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("length", out var length) || !length.TryGetInt64(out var bytes)
                || !root.TryGetProperty("stamp", out var stamp) || !stamp.TryGetInt64(out var ticks))
                return null;
            var settings = root.TryGetProperty("settings", out var note) && note.ValueKind == JsonValueKind.String ? SettingsNote.Read(note.GetString()!) : null;
            return new IndexedPicture(path.GetString()!, bytes, ticks, settings);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
