using System.Text.Json;

namespace Easel.Desktop.Tests;

/// <summary>One line of the app's report file: its kind and the members that kind has.</summary>
public sealed record ReportRecord(string Kind, string? Level, string? Text, string? Hint, string? Name, string? State, string? Screen, string? Path)
{
    public bool IsInfo => Kind == "log" && Level == "info";

    public bool IsError => Kind == "log" && Level == "error";

    /// <summary>An information line of the log that reads <paramref name="text"/> exactly.</summary>
    public bool IsInfoLine(string text) => IsInfo && Text == text;

    public bool IsScene(string name) => Kind == "scene" && Name == name;

    public bool IsNotice => Kind == "notice";

    /// <summary>The members that hold numbers (a tick's ms, the collections' counts); null when there are none.</summary>
    public IReadOnlyDictionary<string, double>? Numbers { get; init; }

    public static ReportRecord Parse(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        string? Member(string name) => root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        var numbers = root.EnumerateObject().Where(member => member.Value.ValueKind == JsonValueKind.Number).ToDictionary(member => member.Name, member => member.Value.GetDouble());
        return new ReportRecord(Member("kind") ?? "", Member("level"), Member("text"), Member("hint"), Member("name"), Member("state"), Member("screen"), Member("path"))
        {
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
        "tick" or "collections" => $"{Kind} {string.Join(", ", (Numbers ?? new Dictionary<string, double>()).Select(number => $"{number.Key} {number.Value}"))}",
        _ => Kind,
    };
}
