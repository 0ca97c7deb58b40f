/*
 * Checks the LogView control in a one-object scene, and Log.LatestSince, which picks the newest
 * lines after a mark. Lines are written before and after the scene loads, because the load decides
 * where the view starts.
 */
using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

// A log view shows the newest lines written since it was created, with their levels, secrets masked.
public class LogViewTests
{
    /// <summary>
    /// LineCount is 3, so a fourth line pushes out the oldest.
    /// </summary>
    private const string Scene = """{ "objects": [ { "name": "Lines", "components": [ { "type": "LogView", "fields": { "LineCount": 3 } } ] } ] }""";

    [Fact]
    public void ItShowsTheNewestLinesWrittenSinceItsSceneLoaded()
    {
        using var app = Scenes.Harness(("View", Scene));
        app.World.Log.Info("before");
        app.Load("View");
        var view = app.Get<LogView>("Lines");
        Assert.Empty(view.Lines);

        app.World.Log.Info("one");
        app.World.Log.Error("two");
        Assert.Equal([new LogLine(LogLevel.Info, "one"), new LogLine(LogLevel.Error, "two")], view.Lines);

        // Four lines have been written since the load, so "one" drops out.
        app.World.Log.Info("three");
        app.World.Log.Info("four");
        Assert.Equal(["two", "three", "four"], view.Lines.Select(l => l.Text));
    }

    [Fact]
    public void SecretsFromTheSettingsAreMaskedInWhatItShows()
    {
        // The secret comes from the settings given here; the logged text must contain the same
        // value for the mask to apply.
        using var app = new AppHarness(Scenes.Library(("View", Scene)), new Dictionary<string, string?> { ["Chat:Key"] = "sk-secret" }, typeof(Scenes).Assembly);
        app.Load("View");

        app.World.Log.Error("refused sk-secret");

        Assert.Equal("refused ***", Assert.Single(app.Get<LogView>("Lines").Lines).Text);
    }

    /// <summary>
    /// The mark counts lines already written: after 4 only "e" is left, and at 5 or beyond nothing
    /// is. With mark 0 and a count of 3, the newest three are taken, still oldest first.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3, new[] { "c", "d", "e" })]
    [InlineData(4, 5, 3, new[] { "e" })]
    [InlineData(5, 5, 3, new string[0])]
    [InlineData(9, 5, 3, new string[0])]
    [InlineData(0, 5, 0, new string[0])]
    public void LatestSinceTakesAtMostTheCountAmongTheLinesAfterTheMark(long mark, int written, int count, string[] expected)
    {
        var log = new Log();
        foreach (var text in new[] { "a", "b", "c", "d", "e" }.Take(written))
            log.Info(text);

        Assert.Equal(expected, log.LatestSince(mark, count).Select(l => l.Text));
        Assert.Equal(written, log.Written);
    }
}
