namespace Easel.Engine.Tests;

// The scenes left, for going back: newest first, with what each was handed, bounded.
public class SceneHistoryTests
{
    private const string Empty = """{ "objects": [] }""";

    private static AppHarness Forty() => Scenes.Harness([.. Enumerable.Range(0, 40).Select(i => ($"S{i}", Empty))]);

    [Fact]
    public void BackReturnsThroughTheScenesLeftWithWhatEachWasHandedAndThenFallsToTheOneNamed()
    {
        using var app = Forty();
        app.World.Scenes.Load("S0");
        app.Step();
        app.World.Scenes.Load("S1", "the first hand-off");
        app.Step();
        app.World.Scenes.Load("S2");
        app.Step();

        var visited = new List<(string?, string?, bool)>();
        for (var i = 0; i < 3; i++)
        {
            app.World.Scenes.Back("S9");
            app.Step();
            visited.Add((app.World.Scenes.Current, app.World.Scenes.HandOff, app.World.Scenes.History.CameBack));
        }

        Assert.Equal([("S1", "the first hand-off", true), ("S0", null, true), ("S9", null, true)], visited);
        // Falling back counted nothing as left.
        Assert.Empty(app.World.Scenes.History.Scenes);
        Assert.False(app.World.Scenes.Back());
    }

    [Fact]
    public void OnlyTheLatestScenesLeftAreKeptAndALoadAfterBackIsAVisitAgain()
    {
        using var app = Forty();
        for (var i = 0; i < 40; i++)
        {
            app.World.Scenes.Load($"S{i}");
            app.Step();
        }
        Assert.Equal(Enumerable.Range(39 - SceneHistory.MaxScenes, SceneHistory.MaxScenes).Select(i => $"S{i}"), app.World.Scenes.History.Scenes);

        Assert.True(app.World.Scenes.Back());
        app.Step();
        app.World.Scenes.Load("S0");
        app.Step();
        Assert.False(app.World.Scenes.History.CameBack);
        Assert.Equal(["S37", "S38"], app.World.Scenes.History.Scenes.TakeLast(2));
    }
}
