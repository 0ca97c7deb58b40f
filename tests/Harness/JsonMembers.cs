using System.Globalization;
using System.Text.Json;

namespace Easel.Testing;

/// <summary>JSON told apart by meaning, not by spelling: for comparing request bodies made by two clients.</summary>
public static class JsonMembers
{
    /// <summary>
    /// Passes when <paramref name="expectedJson"/> and <paramref name="actualJson"/> hold the same JSON:
    /// object members in any order, array items in order, numbers by value (1 equals 1.0 and 1e0),
    /// strings exactly; a member that is null differs from one that is absent.
    /// </summary>
    /// <exception cref="JsonMismatchException">They differ; the message names every differing path, e.g. <c>$.input.width</c>.</exception>
    public static void AssertSame(string expectedJson, string actualJson)
    {
        using var expected = JsonDocument.Parse(expectedJson);
        using var actual = JsonDocument.Parse(actualJson);
        var differences = new List<string>();
        Compare(expected.RootElement, actual.RootElement, "$", differences);
        if (differences.Count > 0)
            throw new JsonMismatchException($"The JSON differs:\n  {string.Join("\n  ", differences)}\nexpected: {expectedJson}\nactual:   {actualJson}");
    }

    private static void Compare(JsonElement expected, JsonElement actual, string path, List<string> differences)
    {
        // True and false are kinds of their own, so this also tells them apart.
        if (expected.ValueKind != actual.ValueKind)
        {
            differences.Add($"{path}: expected {expected.GetRawText()}, got {actual.GetRawText()}");
            return;
        }
        switch (expected.ValueKind)
        {
            case JsonValueKind.Object:
                var actualMembers = actual.EnumerateObject().ToDictionary(m => m.Name, m => m.Value, StringComparer.Ordinal);
                foreach (var member in expected.EnumerateObject())
                {
                    var at = Member(path, member.Name);
                    if (actualMembers.Remove(member.Name, out var value))
                        Compare(member.Value, value, at, differences);
                    else
                        differences.Add($"{at}: missing (expected {member.Value.GetRawText()})");
                }
                foreach (var (name, value) in actualMembers)
                    differences.Add($"{Member(path, name)}: not expected (got {value.GetRawText()})");
                break;
            case JsonValueKind.Array:
                var expectedItems = expected.EnumerateArray().ToList();
                var actualItems = actual.EnumerateArray().ToList();
                if (expectedItems.Count != actualItems.Count)
                    differences.Add($"{path}: expected {expectedItems.Count} items, got {actualItems.Count}");
                for (var i = 0; i < Math.Min(expectedItems.Count, actualItems.Count); i++)
                    Compare(expectedItems[i], actualItems[i], $"{path}[{i}]", differences);
                break;
            case JsonValueKind.Number:
                if (!SameNumber(expected, actual))
                    differences.Add($"{path}: expected {expected.GetRawText()}, got {actual.GetRawText()}");
                break;
            case JsonValueKind.String:
                if (!string.Equals(expected.GetString(), actual.GetString(), StringComparison.Ordinal))
                    differences.Add($"{path}: expected {expected.GetRawText()}, got {actual.GetRawText()}");
                break;
        }
    }

    private static bool SameNumber(JsonElement expected, JsonElement actual) =>
        expected.TryGetDecimal(out var a) && actual.TryGetDecimal(out var b)
            ? a == b
            : double.Parse(expected.GetRawText(), CultureInfo.InvariantCulture) == double.Parse(actual.GetRawText(), CultureInfo.InvariantCulture);

    private static string Member(string path, string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? $"{path}.{name}" : $"{path}[{JsonSerializer.Serialize(name)}]";
}

/// <summary>Two JSON texts that <see cref="JsonMembers.AssertSame"/> found different.</summary>
public sealed class JsonMismatchException(string message) : Exception(message);
