using System.Text.Json;

namespace Easel.Desktop.Tests;

/// <summary>One line of the app's report file: its kind and the members that kind has.</summary>
public sealed record ReportRecord(string Kind, string? Level, string? Text, string? Hint, string? Name, string? State, string? Screen, string? Path, string? Thread = null, string? Caret = null)
{
    public bool IsInfo => Kind == "log" && Level == "info";

    public bool IsError => Kind == "log" && Level == "error";

    /// <summary>An information line of the log that reads <paramref name="text"/> exactly.</summary>
    public bool IsInfoLine(string text) => IsInfo && Text == text;

    public bool IsScene(string name) => Kind == "scene" && Name == name;

    public bool IsNotice => Kind == "notice";

    /// <summary>A frame the window drew.</summary>
    public bool IsFrame => Kind == "frame";

    /// <summary>Of a <c>frames</c> record: the whole second of the app's clock, the frames drawn in it and the GPU copies of textures held at its end.</summary>
    public (int Second, int Drawn, int Textures)? Frames { get; init; }

    /// <summary>The members that hold numbers (a tick's ms, the collections' counts); null when there are none.</summary>
    public IReadOnlyDictionary<string, double>? Numbers { get; init; }

    public static ReportRecord Parse(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        string? Member(string name) => root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        int Number(string name) => int.Parse(Member(name) ?? "-1", System.Globalization.CultureInfo.InvariantCulture);
        var kind = Member("kind") ?? "";
        var numbers = root.EnumerateObject().Where(member => member.Value.ValueKind == JsonValueKind.Number).ToDictionary(member => member.Name, member => member.Value.GetDouble());
        return new ReportRecord(kind, Member("level"), Member("text"), Member("hint"), Member("name"), Member("state"), Member("screen"), Member("path"), Member("thread"), Member("caret"))
        {
            Frames = kind == "frames" ? (Number("second"), Number("drawn"), Number("textures")) : null,
            Numbers = numbers.Count == 0 ? null : numbers,
        };
    }

    public override string ToString() => Kind switch
    {
        "log" => $"[{Level}] {Text}",
        "scene" => $"scene {Name}",
        "notice" => $"notice {Text} | {Hint}",
        "request" => $"request {State} on {Screen}",
        "saved" => $"saved {Path}",
        "write" => $"write {State} {Path} on the {Thread} thread",
        "frames" => $"frames {Frames}",
        "tick" or "collections" => $"{Kind} {string.Join(", ", (Numbers ?? new Dictionary<string, double>()).Select(number => $"{number.Key} {number.Value}"))}",
        _ => Kind,
    };
}
