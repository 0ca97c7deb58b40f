namespace Easel.App.Tests;

// The shipped scenes share pieces and expand rows; what they load must stay object for object what
// the fixture recorded when every scene was still written out in full.
public class ExpandedScenesTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "ShippedScenes.expanded.json");

    [Fact]
    public void EveryShippedSceneExpandsToTheObjectsItWasWrittenWith()
    {
        var library = ShippedScenes.Library();
        var actual = string.Join(",\n", library.Names.Order(StringComparer.Ordinal).Select(name =>
            $"\"{name}\": {library.Expanded(name).Replace("\n", "\n  ", StringComparison.Ordinal)}"));
        actual = "{\n" + string.Join("\n", actual.Split('\n').Select(line => "  " + line)) + "\n}\n";
        var expected = File.ReadAllText(Fixture);
        if (expected == actual)
            return;
        // The whole expansion beside the fixture, to compare or (after a deliberate change) to take over.
        File.WriteAllText(Path.ChangeExtension(Fixture, ".actual.json"), actual);
        var expectedLines = expected.Split('\n');
        var actualLines = actual.Split('\n');
        var first = Enumerable.Range(0, Math.Min(expectedLines.Length, actualLines.Length)).FirstOrDefault(i => expectedLines[i] != actualLines[i], Math.Min(expectedLines.Length, actualLines.Length));
        Assert.Fail($"The expansion differs from line {first + 1} of the fixture:\n" +
            $"expected: {expectedLines.ElementAtOrDefault(first)}\nactual:   {actualLines.ElementAtOrDefault(first)}");
    }
}
