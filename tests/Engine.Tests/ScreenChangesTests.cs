using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

// What tells the host that the screen needs drawing again: changes to anything drawn, input and
// finished work, and nothing else.
public sealed class ScreenChangesTests
{
    private const string Screen = """
        { "objects": [
            { "name": "Caption", "components": [ { "type": "Label", "fields": { "Text": "hello" } } ] },
            { "name": "Field", "rect": [0, 0, 200, 40], "components": [ { "type": "TextField" } ] },
            { "name": "Go", "components": [ { "type": "Button", "fields": { "Text": "Go" } } ] },
            { "name": "Picture", "components": [ { "type": "RawImageView" } ] }
        ] }
        """;

    public static TheoryData<string, Action<AppHarness>> VisibleChanges => new()
    {
        { "label text", app => app.Get<Label>("Caption").Text = "bye" },
        { "label colour", app => app.Get<Label>("Caption").Colour = new(1, 0, 0, 1) },
        { "button caption", app => app.Get<Button>("Go").Text = "Stop" },
        { "button greyed", app => app.Get<Button>("Go").Interactable = false },
        { "field text", app => app.Get<TextField>("Field").Text = "typed" },
        { "picture", app => app.Image("Picture").Texture = new Graphics.Texture(4, 4) },
        { "object switched off", app => app.Object("Caption").SetActive(false) },
        { "object moved", app => app.Object("Caption").Position = new(5, 0, 0) },
        { "object destroyed", app => app.World.Destroy(app.Object("Go")) },
        { "object added", app => app.World.CreateObject("New").Add<Label>() },
        { "typing", app => app.Type("Field", "a") },
        { "work posted from another thread", app => Task.Run(() => app.World.MainThread.Post(_ => { }, null)).Wait() },
    };

    [Theory]
    [MemberData(nameof(VisibleChanges))]
    public void AVisibleChangeAsksForADraw(string change, Action<AppHarness> act)
    {
        using var app = Settled();

        act(app);
        app.Step();

        Assert.True(app.World.Changes.Take(), change);
    }

    [Fact]
    public void QuietFramesAndUnchangedValuesAskForNothing()
    {
        using var app = Settled();

        app.Get<Label>("Caption").Text = "hello";
        app.Object("Caption").SetActive(true);
        app.Get<Button>("Go").Interactable = true;
        app.Step(5);

        Assert.False(app.World.Changes.Take());
    }

    [Fact]
    public void TheMarkIsTakenOnce()
    {
        using var app = Settled();
        app.Get<Label>("Caption").Text = "bye";

        Assert.True(app.World.Changes.Take());
        Assert.False(app.World.Changes.Take());
    }

    // Loaded, set up and drawn once: the mark cleared.
    private static AppHarness Settled()
    {
        var app = Scenes.Harness(("Screen", Screen));
        app.Load("Screen");
        app.Step(2);
        app.World.Changes.Take();
        return app;
    }
}
