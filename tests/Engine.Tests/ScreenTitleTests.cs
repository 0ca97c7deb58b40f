namespace Easel.Engine.Tests;

// The frame's status names the screen from the label its scene marks as the title, whatever the
// object is called and whether it is shown, so that a host reads no object by name.
public class ScreenTitleTests
{
    private const string Titled = """
        { "objects": [
            { "name": "Title", "components": [ { "type": "Label", "fields": { "Text": "Not marked" } } ] },
            { "name": "Heading", "active": false, "screenTitle": true, "components": [ { "type": "Label", "fields": { "Text": "Marked" } } ] },
            { "name": "Second", "screenTitle": true, "components": [ { "type": "Label", "fields": { "Text": "Later" } } ] } ] }
        """;

    [Fact]
    public void TheTitleIsTheFirstMarkedLabelAsItStandsAtTheEndOfTheFrameAndNoneWithoutOne()
    {
        using var app = Scenes.Harness(("Titled", Titled), ("Plain", Scenes.OneRecorder));
        app.Load("Titled");
        app.Step();
        Assert.Equal("Marked", app.World.Status.Title);

        app.Object("Heading").Get<Label>()!.Text = "Renamed";
        app.Step();
        Assert.Equal("Renamed", app.World.Status.Title);

        app.Load("Plain");
        app.Step();
        Assert.Null(app.World.Status.Title);
    }
}
