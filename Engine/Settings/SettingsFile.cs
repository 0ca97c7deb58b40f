/*
 * Turns the bytes of a settings file into a flat table of values, each remembered with the byte
 * offset where it starts. Read fetches the bytes and hands them to the static Parse, which fills a
 * new instance through the private Parse and the recursive ReadValue, then lets KeepShapeOf drop
 * entries that clash with an already parsed file. Unreadable files, broken JSON and undecodable
 * text end in a call to the problem callback and the shared Empty instance. Place turns offsets
 * into the line and column of the messages.
 */
using System.Text;
using System.Text.Json;

namespace Easel.Engine.Settings;

// One JSON settings file flattened to "Section:Name" keys. A file that cannot be used, and a value
// whose kind differs from the shipped file's (a section where a text belongs, or the reverse), is
// reported with its line and column and left out; the file itself is never changed.
internal sealed class SettingsFile
{
    /// <summary>
    /// Keys ignore case, so a name repeated in the file, even in other casing, overwrites the
    /// earlier entry.
    /// </summary>
    private readonly Dictionary<string, Entry> entries = new(StringComparer.OrdinalIgnoreCase);

    private SettingsFile()
    {
    }

    /// <summary>
    /// One shared instance, so nothing may add to its entries; parsing fills a new object instead.
    /// As a shape it knows no keys, and so rejects nothing.
    /// </summary>
    public static SettingsFile Empty { get; } = new();

    public const long MaxBytes = SettingsLoader.MaxFileBytes;

    /// <summary>
    /// Section entries serve only the shape check and are left out here; a JSON null is a single
    /// value and stays, with a null value.
    /// </summary>
    public IEnumerable<KeyValuePair<string, string?>> Values =>
        entries.Where(pair => !pair.Value.IsSection).Select(pair => new KeyValuePair<string, string?>(pair.Key, pair.Value.Value));

    /// <summary>Reads <paramref name="path"/>; a missing file is empty. <paramref name="shape"/> gives the kind each known key must have.</summary>
    public static SettingsFile Read(string path, SettingsFile? shape, Action<string>? problem)
    {
        byte[]? bytes;
        try
        {
            bytes = Data.RegularFile.ReadAll(path, MaxBytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem?.Invoke($"The settings file {path} cannot be read ({error.Message}); it is not used.");
            return Empty;
        }
        return bytes is null ? Empty : Parse(bytes, path, shape, problem);
    }

    /// <summary>The settings in <paramref name="bytes"/>, the content of the file <paramref name="path"/>; see <see cref="Read"/>.</summary>
    public static SettingsFile Parse(byte[] bytes, string path, SettingsFile? shape, Action<string>? problem)
    {
        var file = new SettingsFile();
        try
        {
            file.Parse(bytes, path, problem);
        }
        catch (JsonException error)
        {
            var reason = error.Message.Split(" LineNumber:", 2)[0].Trim();
            var where = bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty
                ? "is empty"
                : $"is not valid JSON at line {error.LineNumber + 1}, column {error.BytePositionInLine + 1} ({reason})";
            problem?.Invoke($"The settings file {path} {where}; it is left as it is and not used.");
            return Empty;
        }
        catch (UndecodableText error)
        {
            var (line, column) = Place(bytes, error.Offset);
            problem?.Invoke($"The settings file {path} is not valid JSON at line {line}, column {column} (a text that cannot be decoded: {error.Message}); it is left as it is and not used.");
            return Empty;
        }
        if (shape is not null)
            file.KeepShapeOf(shape, bytes, path, problem);
        return file;
    }

    private void Parse(byte[] bytes, string path, Action<string>? problem)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read())
            throw new JsonException("The file holds no value.", null, 0, 0);
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            // Place and kind are taken before the reader moves on, because TokenStartIndex follows
            // the current token.
            var (line, column) = Place(bytes, reader.TokenStartIndex);
            var kind = Kind(bytes, reader.TokenStartIndex);
            // Checked to the end all the same, so that broken JSON is reported as such.
            reader.Skip();
            while (reader.Read())
            {
            }
            problem?.Invoke($"The settings file {path} holds {kind} at line {line}, column {column}, not an object; it is left as it is and not used.");
            return;
        }
        ReadValue(ref reader, null);
        // Reading on to the end makes a second value or stray text after the object throw, and the
        // entries gathered so far are then discarded with the file.
        while (reader.Read())
        {
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last one. The reader is a
    /// struct, so it goes by reference to let nested calls advance the same position. Only the root
    /// object has a null key: {"Web":{"TimeoutSeconds":30}} gives the section "Web" and the value
    /// "Web:TimeoutSeconds" = "30".
    /// </summary>
    private void ReadValue(ref Utf8JsonReader reader, string? key)
    {
        var offset = reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                if (key is not null)
                    entries[key] = new Entry(null, true, offset);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = Text(ref reader)!;
                    reader.Read();
                    ReadValue(ref reader, key is null ? name : $"{key}:{name}");
                }
                break;
            case JsonTokenType.StartArray:
                // Items are keyed by position: ["a","b"] under K gives the section K and the
                // values K:0 and K:1.
                entries[key!] = new Entry(null, true, offset);
                var index = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    ReadValue(ref reader, $"{key}:{index++}");
                break;
            case JsonTokenType.String:
                entries[key!] = new Entry(Text(ref reader), false, offset);
                break;
            case JsonTokenType.True or JsonTokenType.False:
                entries[key!] = new Entry(reader.GetBoolean() ? "True" : "False", false, offset);
                break;
            case JsonTokenType.Null:
                entries[key!] = new Entry(null, false, offset);
                break;
            default:
                // A number keeps its text as written, so 1e3 stays "1e3" and is parsed only when
                // the setting is used.
                entries[key!] = new Entry(Encoding.UTF8.GetString(reader.ValueSpan), false, offset);
                break;
        }
    }

    // A lone surrogate escape or bytes that are not UTF-8 cannot become a .NET string.
    private static string? Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException error)
        {
            // Carries the token's offset out of the recursion, so that the static Parse can name
            // the place. The full stop goes because the message ends up inside brackets.
            throw new UndecodableText(reader.TokenStartIndex, error.Message.TrimEnd('.'));
        }
    }

    // Drops every value whose kind differs from the shape's, with what lies below it.
    private void KeepShapeOf(SettingsFile shape, byte[] bytes, string path, Action<string>? problem)
    {
        // The copy allows removal during the loop, and offset order gives reports in file order.
        foreach (var (key, entry) in entries.OrderBy(pair => pair.Value.Offset).ToList())
        {
            // Skips entries already removed with their section, keys the shape does not know, and
            // matching kinds.
            if (!entries.ContainsKey(key) || !shape.entries.TryGetValue(key, out var expected) || expected.IsSection == entry.IsSection)
                continue;
            var (line, column) = Place(bytes, entry.Offset);
            var wanted = expected.IsSection ? "a section" : "a single value";
            problem?.Invoke($"The settings file {path} gives {key} {Kind(bytes, entry.Offset)} at line {line}, column {column}, where {wanted} belongs; that value is not used.");
            // The added colon keeps siblings apart: dropping "Web" takes "Web:TimeoutSeconds" but
            // not "WebOther".
            foreach (var below in entries.Keys.Where(k => k.Equals(key, StringComparison.OrdinalIgnoreCase) || k.StartsWith(key + ":", StringComparison.OrdinalIgnoreCase)).ToList())
                entries.Remove(below);
        }
    }

    /// <summary>
    /// The first byte is enough to tell JSON kinds apart, provided the offset is the start of a
    /// value.
    /// </summary>
    private static string Kind(byte[] bytes, long offset) => bytes[offset] switch
    {
        (byte)'{' => "an object",
        (byte)'[' => "an array",
        (byte)'"' => "a text",
        (byte)'t' or (byte)'f' => "a true or false",
        (byte)'n' => "null",
        _ => "a number",
    };

    private static (long Line, long Column) Place(byte[] bytes, long offset)
    {
        var before = bytes.AsSpan(0, (int)offset);
        var lastBreak = before.LastIndexOf((byte)'\n');
        return (before.Count((byte)'\n') + 1, offset - lastBreak);
    }

    private sealed class UndecodableText(long offset, string message) : Exception(message)
    {
        public long Offset { get; } = offset;
    }

    /// <summary>
    /// Value is null both for a section and for a JSON null; IsSection tells them apart.
    /// </summary>
    private sealed record Entry(string? Value, bool IsSection, long Offset);
}
