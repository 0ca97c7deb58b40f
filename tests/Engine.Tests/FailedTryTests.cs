/*
 * Runs a PictureFiller against a loopback server, or against a task that the test ends by hand,
 * and follows where its failure is shown. The failure belongs to one RawImageView, the filler's
 * area, whose LastFailure lasts until a picture arrives. While the hand-ended exchange runs,
 * World.Steps.Waiting lists it under its owner, and leaving the scene takes it off that list.
 */
using Easel.Engine.Net;
using Easel.Engine.Ui;
using Easel.LocalServices;

namespace Easel.Engine.Tests;

// A failed exchange stays on its component's picture area until a new picture shows there; an
// exchange that is no step sequence says it waits, like one that is.
public class FailedTryTests
{
    /// <summary>
    /// The parameter is a raw JSON member put into the filler's fields. Left empty, it names no
    /// area, and the larger image, 400 by 400 against 100 by 100, is expected to be used.
    /// </summary>
    private static string Screen(string areaField) => $$"""
        { "objects": [
          { "name": "Small", "rect": [0, 0, 100, 100], "components": [ { "type": "RawImageView" } ] },
          { "name": "Large", "rect": [0, 200, 400, 400], "components": [ { "type": "RawImageView" } ] },
          { "name": "Filler", "components": [ { "type": "PictureFiller", "fields": { {{areaField}} } } ] },
          { "name": "Later", "rect": [0, 700, 100, 50], "components": [ { "type": "Button", "onClick": [ { "object": "Filler", "component": "PictureFiller", "method": "FillLater" } ] } ] }
        ] }
        """;

    /// <summary>
    /// This screen has an image named "Small" too, so a failure passed on by object name alone
    /// would show up here.
    /// </summary>
    private const string Elsewhere = """{ "objects": [ { "name": "Small", "rect": [0, 0, 100, 100], "components": [ { "type": "RawImageView" } ] } ] }""";

    [Theory]
    [InlineData("\"area\": \"Small\"", "Small", "Large")]
    [InlineData("", "Large", "Small")]
    public async Task AnExchangesErrorStaysOnItsAreaUntilTheNextPictureShows(string areaField, string failed, string untouched)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Status(401);
        using var app = Scenes.Harness(("S", Screen(areaField)));
        app.Load("S");
        var filler = app.Get<PictureFiller>("Filler");
        filler.url = server.BaseUrl + "/picture";

        // The complaint comes first, so the check below also shows that the exchange's own error
        // takes the place of an earlier line.
        filler.Complain("No image available to save.");
        filler.Fill();
        app.StepUntilIdle();

        Assert.Equal("Error: HTTP/1.1 401 Unauthorized", app.Image(failed).LastFailure);
        Assert.Null(app.Image(untouched).LastFailure);
        app.Step(10);
        Assert.NotNull(app.Image(failed).LastFailure);

        server.Respond = _ => Reply.Status(200);
        filler.Fill();
        app.StepUntilIdle();
        Assert.NotNull(app.Image(failed).Texture);
        Assert.Null(app.Image(failed).LastFailure);
    }

    [Fact]
    public void AnAsyncExchangeWaitsUntilItEndsAndAnErrorEscapingItIsItsAreasFailure()
    {
        using var app = Scenes.Harness(("S", Screen("\"area\": \"Small\"")));
        app.Load("S");
        var filler = app.Get<PictureFiller>("Filler");

        app.Tap("Later");
        app.Step(3);
        var waiting = Assert.Single(app.World.Steps.Waiting);
        Assert.Same(filler, waiting.Owner);
        // The exchange waits on a plain task and not on a web request, so it is listed in Waiting
        // only.
        Assert.Empty(app.World.Steps.WaitingRequests);

        filler.Later.SetResult(false);
        // SetResult only lets the exchange go on; its error is logged from main-thread work, so
        // frames are stepped until it shows.
        app.StepUntil(() => app.Errors.Count > 0);
        app.Step();

        Assert.Empty(app.World.Steps.Waiting);
        Assert.Equal("main-thread task: InvalidOperationException: the far side said no", Assert.Single(app.Errors));
        Assert.Equal(app.Errors[0], app.Image("Small").LastFailure);
        // The person hears what failed, not the exception nor the piece of work.
        Assert.Equal("Something went wrong on this screen; the log has the details.", PlainWords.For(app.Image("Small").LastFailureLine!.Value));
    }

    [Fact]
    public void AnExchangeOfAScreenThatHasGoneNeitherWaitsNorLeavesALineOnTheNextScreen()
    {
        using var app = Scenes.Harness(("S", Screen("\"area\": \"Small\"")), ("T", Elsewhere));
        app.Load("S");
        var filler = app.Get<PictureFiller>("Filler");
        app.Tap("Later");

        app.Load("T");
        app.Step();
        Assert.Empty(app.World.Steps.Waiting);
        // The old screen's task still ends and its error is still logged; what must be missing is
        // the line on the new screen's image.
        filler.Later.SetResult(false);
        app.StepUntil(() => app.Errors.Count > 0);
        app.Step();

        Assert.Null(app.Image("Small").LastFailure);
    }
}
