using System.Numerics;

namespace Easel.Engine.Tests;

// A pop-up lies above the rest of the screen wherever its objects stand in the scene: it takes the
// taps inside it, hides what it covers from the keyboard, and tells the host where it is.
public class PopUpTests
{
    private static string Tapping(string tag) =>
        $$"""{ "type": "Button", "onClick": [ { "object": "Rec", "component": "Recorder", "method": "Mark", "argument": "{{tag}}" } ] }""";

    // The pop-up comes first in the scene, so that only its flag puts it on top.
    private static readonly string Screen = $$"""
        { "objects": [
            { "name": "Rec", "components": [ { "type": "Recorder", "fields": { "tag": "r" } } ] },
            { "name": "List", "popUp": true },
            { "name": "Choice", "parent": "List", "rect": [0, 100, 300, 60], "components": [ {{Tapping("choice")}} ] },
            { "name": "Under", "rect": [0, 100, 300, 60], "components": [ {{Tapping("under")}} ] },
            { "name": "Beside", "rect": [320, 100, 200, 60], "components": [ {{Tapping("beside")}} ] } ] }
        """;

    [Fact]
    public void APopUpTakesTheTapsInsideItHidesWhatItCoversAndSaysWhereItIs()
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Step();
        var world = app.World;
        // A host's button under the pop-up, and one beside it.
        world.Controls.Offer(() => [new HostButton("covered", new LayoutRect(100, 120, 40, 20), () => { }), new HostButton("free", new LayoutRect(100, 250, 40, 20), () => { })]);

        app.TapAt(new Vector2(150, 130));
        Assert.Equal(["r: choice"], Marks(app));
        Assert.Equal([new LayoutRect(0, 100, 300, 60)], world.Status.PopUps);
        Assert.True(world.Status.Covered(new Vector2(150, 130)));
        Assert.False(world.Status.Covered(new Vector2(150, 250)));
        Assert.Equal(["Choice", "Beside", "free"], TabStops(app, 3));

        // Closed, it covers nothing.
        app.Object("List").SetActive(false);
        app.Step();
        app.TapAt(new Vector2(150, 130));
        Assert.Equal(["r: choice", "r: under"], Marks(app));
        Assert.Empty(world.Status.PopUps);
        Assert.Contains("covered", TabStops(app, 4));
    }

    private static List<string?> TabStops(AppHarness app, int count)
    {
        var seen = new List<string?>();
        for (var i = 0; i < count; i++)
        {
            app.Press(Key.Tab);
            seen.Add(app.World.Controls.Focused?.Object.Name ?? app.World.Controls.FocusedHostButton as string);
        }
        return seen;
    }

    private static List<string> Marks(AppHarness app) => [.. app.Infos.Where(i => i.StartsWith("r: ", StringComparison.Ordinal) && i is not ("r: frame" or "r: set-up" or "r: created"))];
}
