using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

public class SceneLifecycleTests
{
    [Fact]
    public void HooksRunInOrderAndSetUpOnlyOnce()
    {
        using var app = Scenes.Harness(("One", Scenes.OneRecorder));
        app.Load("One");
        Assert.Equal(["a: created"], app.Infos);

        app.Step();
        var thing = app.Object("Thing");
        thing.SetActive(false);
        app.Step();
        thing.SetActive(true);
        app.Step();
        app.World.Destroy(thing);
        app.Step();

        // The frame that asks for the destroy still runs the per-frame call; the tear-down follows at its end.
        Assert.Equal(["a: created", "a: set-up", "a: frame", "a: frame", "a: frame", "a: tear-down"], app.Infos);
        Assert.True(thing.IsDestroyed);
        Assert.False(Behaviour.Exists(thing));
    }

    [Fact]
    public void AnObjectSwitchedOnLaterSetsUpAtTheFirstFrameItIsActive()
    {
        using var app = Scenes.Harness(("One", """
            { "objects": [ { "name": "Thing", "active": false, "components": [ { "type": "Recorder", "fields": { "tag": "a" } } ] } ] }
            """));
        app.Load("One");
        app.Step(3);
        Assert.DoesNotContain("a: set-up", app.Infos);

        app.Object("Thing").SetActive(true);
        app.Step();
        Assert.Equal(["a: created", "a: set-up", "a: frame"], app.Infos);
    }

    [Fact]
    public void AFrameCallInheritedFromABaseClassRunsEveryFrame()
    {
        using var app = Scenes.Harness(("One", Scenes.OneRecorder));
        app.Load("One");
        var counter = app.World.CreateObject("Counter").Add<InheritedFrameCounter>();
        app.Step(3);

        Assert.Equal(3, counter.Frames);
    }

    [Fact]
    public void StoredPrivateFieldsComeFromTheSceneAndUnstoredOnesKeepTheirDefault()
    {
        using var app = Scenes.Harness(("One", """
            { "objects": [
                { "name": "Caption", "components": [ { "type": "Label" } ] },
                { "name": "Thing", "components": [ { "type": "Recorder",
                    "fields": { "tag": "t", "storedCount": 7, "hidden": "from the file", "label": "Caption" } } ] } ] }
            """));
        app.Load("One");

        var recorder = app.Get<Recorder>("Thing");
        Assert.Equal(7, recorder.StoredCount);
        Assert.Equal("constructor", recorder.Hidden);
        Assert.Same(app.Get<Label>("Caption"), recorder.label);
        var error = Assert.Single(app.Errors);
        Assert.Contains("Scene 'One'", error);
        Assert.Contains("'hidden'", error);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "T", "components": [ { "type": "NoSuchClass" } ] } ] }""", "no component class 'NoSuchClass'")]
    [InlineData("""{ "objects": [ { "name": "T", "components": [ { "type": "Recorder", "fields": { "nope": 1 } } ] } ] }""", "no field 'nope'")]
    [InlineData("""{ "objects": [ { "name": "T", "components": [ { "type": "Recorder", "fields": { "label": "Missing" } } ] } ] }""", "no object 'Missing'")]
    [InlineData("""{ "objects": [ { "name": "T", "components": [ { "type": "Recorder", "fields": { "storedCount": "many" } } ] } ] }""", "'storedCount'")]
    public void BadSceneDataIsLoggedAndTheRestLoads(string json, string expected)
    {
        using var app = Scenes.Harness(("Bad", json));
        app.Load("Bad");

        Assert.Contains(app.Errors, e => e.Contains(expected, StringComparison.Ordinal) && e.Contains("'Bad'", StringComparison.Ordinal));
        Assert.NotNull(app.World.Scenes.Find("T"));
    }

    [Fact]
    public void ALoadReplacesTheSceneButKeepsAnObjectMarkedToSurvive()
    {
        using var app = Scenes.Harness(
            ("First", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Recorder", "fields": { "tag": "keeper" } } ] }, { "name": "Goner", "components": [ { "type": "Recorder", "fields": { "tag": "goner" } } ] } ] }"""),
            ("Second", """{ "objects": [ { "name": "Newcomer", "components": [ { "type": "Recorder", "fields": { "tag": "new" } } ] } ] }"""));
        app.Load("First");
        app.Step();
        var keeper = app.Object("Keeper");
        var goner = app.Object("Goner");
        app.World.Scenes.KeepAcrossLoads(keeper);

        app.World.Scenes.Load(1);
        app.Step();
        app.Step();

        Assert.Equal("Second", app.World.Scenes.Current);
        Assert.Equal(["Keeper", "Newcomer"], app.World.Scenes.Objects.Select(o => o.Name));
        Assert.False(Behaviour.Exists(goner));
        Assert.True(Behaviour.Exists(keeper));
        Assert.Contains("goner: tear-down", app.Infos);
        Assert.DoesNotContain("keeper: tear-down", app.Infos);
        Assert.Single(app.Infos, "keeper: set-up");
    }

    [Theory]
    [InlineData("Nowhere", "'Nowhere'")]
    [InlineData(null, "build index 5")]
    public void AnUnknownSceneLoadsNothingAndSaysWhatWasAsked(string? name, string expected)
    {
        using var app = Scenes.Harness(("One", Scenes.OneRecorder));
        app.Load("One");
        if (name is null)
            app.World.Scenes.Load(5);
        else
            app.World.Scenes.Load(name);
        app.Step();

        Assert.Equal("One", app.World.Scenes.Current);
        Assert.Contains(app.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ATemplateGivesManyScenesOneLayoutWithTheirOwnValues()
    {
        var library = Scenes.Library(
            ("Red", """{ "template": "Card", "values": { "title": "Red card", "width": 300 } }"""),
            ("Blue", """{ "template": "Card", "values": { "title": "Blue card" }, "objects": [ { "name": "Extra" } ] }"""));
        library.AddTemplate("Card", """
            { "values": { "width": 100 },
              "objects": [ { "name": "Title", "rect": [0, 0, "${width}", 40], "components": [ { "type": "Label", "fields": { "Text": "Card: ${title}" } } ] } ] }
            """);
        using var app = new AppHarness(library, null, typeof(Scenes).Assembly);

        app.Load("Red");
        Assert.Equal("Card: Red card", app.Label("Title"));
        Assert.Equal(300, app.Object("Title").Rect.Width);

        app.Load("Blue");
        Assert.Equal("Card: Blue card", app.Label("Title"));
        Assert.Equal(100, app.Object("Title").Rect.Width);
        Assert.NotNull(app.World.Scenes.Find("Extra"));
    }

    [Theory]
    [InlineData("${a}${b}", "AB")]
    [InlineData("x ${a} y", "x A y")]
    [InlineData("$${a}", "$A")]
    [InlineData("${${a}}", "${A}")]
    [InlineData("${}", "${}")]
    [InlineData("${a", "${a")]
    [InlineData("${a-b}", "${a-b}")]
    [InlineData("{a} $a ${ a}", "{a} $a ${ a}")]
    [InlineData("${a_2} and ${n}", "A_2 and 7")]
    [InlineData("${é}", "${é}")]
    [InlineData("x ${café} y", "x ${café} y")]
    [InlineData("${٣}", "${٣}")]
    public void OnlyWholeMarksInATextAreFilledIn(string text, string shown)
    {
        // Names of other letters are given values too, so that a scanner taking them in would fill them.
        var library = Scenes.Library(("Page", """{ "template": "Card", "values": { "a": "A", "b": "B", "a_2": "A_2", "n": 7, "é": "E", "café": "C", "٣": 3 } }"""));
        library.AddTemplate("Card", $$"""{ "objects": [ { "name": "Title", "components": [ { "type": "Label", "fields": { "Text": {{System.Text.Json.JsonSerializer.Serialize(text)}} } } ] } ] }""");
        using var app = new AppHarness(library, null, typeof(Scenes).Assembly);

        app.Load("Page");

        Assert.Equal(shown, app.Label("Title"));
    }

    [Fact]
    public void APieceIsKeptOnceAndPlacedByNameOnceOrOverRowsOfValues()
    {
        var library = Scenes.Library(("Menu", """
            { "values": { "label": "Go" },
              "objects": [
                { "piece": "Pair", "values": { "n": 1, "width": 200 } },
                { "piece": "Pair", "columns": ["n", "text"], "rows": [[2, "Second"], [3, "Third ${label}"]] } ] }
            """));
        library.AddPiece("Pair", """
            { "values": { "width": 100, "text": "${label}!" },
              "objects": [
                { "piece": "Tag", "values": { "tag": "Tag${n}" } },
                { "name": "Item${n}", "rect": [0, "${n}", "${width}", 10], "components": [ { "type": "Label", "fields": { "Text": "${text}" } } ] } ] }
            """);
        library.AddPiece("Tag", """{ "objects": [ { "name": "${tag}", "active": false } ] }""");
        using var app = new AppHarness(library, null, typeof(Scenes).Assembly);

        app.Load("Menu");

        Assert.Equal(["Tag1", "Item1", "Tag2", "Item2", "Tag3", "Item3"], app.World.Scenes.Objects.Select(o => o.Name));
        Assert.All(app.World.Scenes.Objects.Where(o => o.Name.StartsWith("Tag", StringComparison.Ordinal)), tag => Assert.False(tag.IsActive));
        // A piece's own values are defaults that the placement and the row override; the scene's show through.
        Assert.Equal(200, app.Object("Item1").Rect.Width);
        Assert.Equal(100, app.Object("Item2").Rect.Width);
        Assert.Equal(3, app.Object("Item3").Rect.Y);
        Assert.Equal("Go!", app.Label("Item1"));
        Assert.Equal("Second", app.Label("Item2"));
        Assert.Equal("Third Go", app.Label("Item3"));
    }

    [Fact]
    public void ASceneObjectNamedLikeItsTemplatesReplacesItInTheScenesPlace()
    {
        var library = Scenes.Library(("Page", """
            { "template": "Frame", "objects": [ { "name": "Body" }, { "name": "Footer", "rect": [0, 900, 540, 60] } ] }
            """));
        library.AddTemplate("Frame", """
            { "objects": [ { "name": "Header" }, { "name": "Footer", "components": [ { "type": "${footer}" } ] } ] }
            """);
        using var app = new AppHarness(library, null, typeof(Scenes).Assembly);

        app.Load("Page");

        // The template's footer is never filled in, so the value it would need is not asked for.
        Assert.Empty(app.Errors);
        Assert.Equal(["Header", "Body", "Footer"], app.World.Scenes.Objects.Select(o => o.Name));
        Assert.Equal(900, app.Object("Footer").Rect.Y);
    }

    [Fact]
    public void FindActiveSkipsInactiveObjectsAndDestroyedComponentsCountAsAbsent()
    {
        using var app = Scenes.Harness(("One", """
            { "objects": [ { "name": "Button", "active": false }, { "name": "Button", "components": [ { "type": "Recorder" } ] } ] }
            """));
        app.Load("One");

        var found = app.World.Scenes.FindActive("Button");
        Assert.NotNull(found);
        var recorder = found.Get<Recorder>()!;
        app.World.Destroy(recorder);
        app.Step();

        Assert.False(Behaviour.Exists(recorder));
        Assert.True(Behaviour.Exists(found));
        Assert.Null(found.Get<Recorder>());
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndEndsOnlyThatHook()
    {
        using var app = Scenes.Harness(("One", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "Thrower" } ] }, { "name": "Good", "components": [ { "type": "Recorder", "fields": { "tag": "good" } } ] } ] }
            """));
        app.Load("One");
        app.Step(2);

        Assert.Contains(app.Errors, e => e.Contains("Thrower on 'Bad', set-up", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(2, app.Infos.Count(i => i == "good: frame"));
    }
}

public sealed class Thrower : Behaviour
{
    protected override void OnSetUp() => throw new InvalidOperationException("boom");
}
