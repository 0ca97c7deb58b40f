namespace Easel.Engine.Tests;

// The status says which labels a picture hides (an area's "your picture appears here" hint), so
// that a host leaves them out without judging the screen's geometry itself.
public class PictureCoverTests
{
    private const string Screen = """
        { "objects": [
            { "name": "Hint", "rect": [20, 20, 100, 30], "wide": [500, 20, 100, 30], "components": [ { "type": "Label", "fields": { "Text": "Your picture appears here" } } ] },
            { "name": "Across", "rect": [0, 190, 100, 30], "components": [ { "type": "Label", "fields": { "Text": "Half out" } } ] },
            { "name": "Area", "rect": [0, 0, 200, 200], "components": [ { "type": "RawImageView" } ] },
            { "name": "Above", "rect": [20, 60, 100, 30], "components": [ { "type": "Label", "fields": { "Text": "Drawn over it" } } ] } ] }
        """;

    [Fact]
    public void APictureHidesTheLabelsWhollyUnderItThatComeBeforeItAndOnlyWhileItShows()
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Step();
        Assert.Equal([], Hidden(app));

        app.Image("Area").Texture = new Texture(4, 4);
        app.Step();
        Assert.Equal(["Hint"], Hidden(app));

        // The wide arrangement moves the hint out from under the picture, before any frame.
        app.World.Arrangement = Arrangement.Wide;
        Assert.Equal([], Hidden(app));
        app.World.Arrangement = Arrangement.Portrait;

        app.Object("Area").SetActive(false);
        app.Step();
        Assert.Equal([], Hidden(app));
    }

    private static List<string> Hidden(AppHarness app) =>
        [.. app.World.Scenes.Objects.Where(o => o.Get<Label>() is { } label && app.World.Status.HiddenByAPicture(label)).Select(o => o.Name)];
}
