using System.Buffers;
using System.Text.Json;
using Easel.Engine.Data;
using Easel.Engine.Settings;

namespace Easel.Desktop;

/// <summary>
/// The file that keeps the window's placement from one run to the next: <c>window.json</c> in the
/// data folder, one JSON object of screen pixels, <c>{"x", "y", "width", "height", "maximised"}</c>.
/// Read as a regular file within a size bound (anything else is refused at once); a file that is
/// not such an object is not used, and the caller says so.
/// Written whole through the atomic writer, on a worker.
/// </summary>
internal sealed class WindowStateFile(string path)
{
    public const string Name = "window.json";

    /// <summary>The largest file read; one written here is under a hundred bytes.</summary>
    public const int MaxBytes = 4096;

    // X keeps positions and sizes in 16 bits: a number beyond them is no window's.
    private const int Limit = 32767;

    public static WindowStateFile InDataFolder(EnvironmentVariables environment) =>
        new(new AppPaths(environment).PersistentDataFile(Name));

    public string Path => path;

    /// <summary>
    /// The remembered state; null with an empty <paramref name="problem"/> when there is no file yet,
    /// null with the reason when the file cannot be used.
    /// </summary>
    public WindowState? Read(out string problem)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxBytes);
        }
        catch (RegularFile.TooLargeException)
        {
            problem = $"it is larger than {MaxBytes} bytes";
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({error.Message})";
            return null;
        }
        if (bytes is null)
        {
            problem = "";
            return null;
        }
        return Parse(bytes, out problem);
    }

    /// <summary>
    /// Hands <paramref name="state"/> to <paramref name="files"/>, which replaces the file on a worker;
    /// the task faults with the reason when it is not written.
    /// </summary>
    public Task Write(WindowState state, FileWrites files)
    {
        var json = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", state.Bounds.X);
            writer.WriteNumber("y", state.Bounds.Y);
            writer.WriteNumber("width", state.Bounds.Width);
            writer.WriteNumber("height", state.Bounds.Height);
            writer.WriteBoolean("maximised", state.Maximised);
            writer.WriteEndObject();
        }
        return files.Write(path, json.WrittenSpan.ToArray());
    }

    internal static WindowState? Parse(ReadOnlyMemory<byte> json, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds {Kind(root.ValueKind)}, not an object";
                return null;
            }
            if (Whole(root, "x", -Limit - 1, Limit, out var x, out problem)
                && Whole(root, "y", -Limit - 1, Limit, out var y, out problem)
                && Whole(root, "width", 1, Limit, out var width, out problem)
                && Whole(root, "height", 1, Limit, out var height, out problem)
                && YesOrNo(root, "maximised", out var maximised, out problem))
            {
                return new WindowState(new ScreenRect(x, y, width, height), maximised);
            }
            return null;
        }
        catch (JsonException error)
        {
            problem = $"it is not valid JSON (line {error.LineNumber + 1})";
            return null;
        }
    }

    private static bool Whole(JsonElement root, string name, int least, int most, out int value, out string problem)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var member) || member.ValueKind != JsonValueKind.Number || !member.TryGetInt64(out var number))
        {
            problem = member.ValueKind == JsonValueKind.Undefined ? $"\"{name}\" is missing" : $"\"{name}\" is not a whole number";
            return false;
        }
        if (number < least || number > most)
        {
            problem = $"\"{name}\" is {number}, outside {least} to {most}";
            return false;
        }
        value = (int)number;
        problem = "";
        return true;
    }

    private static bool YesOrNo(JsonElement root, string name, out bool value, out string problem)
    {
        root.TryGetProperty(name, out var member);
        value = member.ValueKind == JsonValueKind.True;
        problem = member.ValueKind switch
        {
            JsonValueKind.True or JsonValueKind.False => "",
            JsonValueKind.Undefined => $"\"{name}\" is missing",
            _ => $"\"{name}\" is not true or false",
        };
        return problem.Length == 0;
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };
}
