/*
 * Follows one screen through a "model is loading" answer: the hub's Override returns it, the
 * screen shows a line with the wait and a button, and a tap starts a timed wait before the request
 * is repeated. Time passes only when the test steps the app, so waits are measured in steps, sixty
 * to a second. The wait is listed in the world's Steps.Waiting and can be cancelled there like a
 * running request. The other tests cover which answers bring the offer, what takes it away and
 * where it sits.
 */
using Easel.Engine.Core;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// A model that is still loading: the hub's 503 with estimated_time offers one more try, made only
// on a person's tap, after the wait, with the header that asks the hub to hold the answer.
[Collection(ClassWideStateCollection.Name)]
public class ModelLoadingTests
{
    /// <summary>
    /// Has to be the model that the ImageGeneration7 screen asks for, as the check of the request's
    /// target relies on it.
    /// </summary>
    private const string Model = "Yntec/AbsoluteReality";

    // Loading for every request that does not ask to wait for the model.
    private static Reply? LoadingUnlessAskedToWait(RecordedRequest request, double seconds) =>
        request.Header("x-wait-for-model") is null ? ModelHubServer.Loading(Model, seconds) : null;

    /// <summary>
    /// Tells whether the named object is active in the scene; the picture on display is rig.Shown
    /// instead.
    /// </summary>
    private static bool Shown(ScreenRig rig, string name) => rig.App.Object(name).IsActive;

    [Fact]
    public async Task ATapWaitsTheEstimatedTimeThenSendsTheSameRequestOnceMoreWithTheHeader()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        // 2.4 seconds is rounded up, which gives the 3 s expected in the label.
        rig.Hub.Override = request => LoadingUnlessAskedToWait(request, 2.4);
        rig.GenerateAndWait("a fox");

        Assert.Equal(["Error: HTTP/1.1 503 Service Unavailable"], rig.App.Errors);
        Assert.Equal("This model is loading, about 3 s", rig.App.Label("LoadingLine"));
        Assert.True(Shown(rig, "WaitForModelButton"));
        // However long the screen stays, nothing goes out again by itself.
        rig.App.Step(900);
        var first = Assert.Single(rig.Hub.Requests);
        // The first request must not carry the waiting header, which is why the override answered
        // it with the loading reply.
        Assert.Equal(("/models/" + Model, "inputs=a%20fox", null), (first.Target, first.BodyText, first.Header("x-wait-for-model")));

        rig.App.Tap("WaitForModelButton");
        // The button goes away at the tap, so the same offer cannot be taken twice.
        Assert.False(Shown(rig, "WaitForModelButton"));
        var wait = Assert.Single(rig.App.World.Steps.Waiting);
        Assert.IsType<ExchangeWait>(wait.Exchange);
        // Three seconds are 180 steps: after 170 nothing may have been sent, and after 190 the
        // retry is on its way. An unrounded 2.4 s would end at step 144 and fail the check in
        // between.
        rig.App.Step(170);
        Assert.Single(rig.Hub.Requests);
        rig.App.Step(20);
        rig.App.StepUntilIdle();

        Assert.Equal(2, rig.Hub.Requests.Count);
        var retry = rig.Hub.Requests[1];
        // The retry repeats target, body, content type and authorization unchanged; the waiting
        // header is the only difference compared.
        Assert.Equal((first.Target, first.BodyText, first.Header("Content-Type"), first.Header("Authorization"), "true"),
            (retry.Target, retry.BodyText, retry.Header("Content-Type"), retry.Header("Authorization"), retry.Header("x-wait-for-model")));
        Assert.NotNull(rig.Shown);
        Assert.False(Shown(rig, "LoadingLine"));
        // Still the one error from the first answer, so the retry logged none.
        Assert.Single(rig.App.Errors);
    }

    /// <summary>
    /// Values are rounded up and then held between 1 and 600: 0.2 and -5 both give 1, and 1e9 gives
    /// 600.
    /// </summary>
    [Theory]
    [InlineData(0.2, "about 1 s")]
    [InlineData(20, "about 20 s")]
    [InlineData(-5, "about 1 s")]
    [InlineData(1e9, "about 600 s")]
    public async Task TheEstimatedTimeIsShownInWholeSecondsFromOneTo600(double seconds, string said)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.Hub.Override = _ => ModelHubServer.Loading(Model, seconds);
        rig.GenerateAndWait("a fox");

        Assert.Equal("This model is loading, " + said, rig.App.Label("LoadingLine"));
    }

    /// <summary>
    /// The offer needs status 503 and a JSON object with a numeric estimated_time. The cases each
    /// break one part: empty body, missing member, text instead of a number, an array, HTML, and
    /// the right body under status 500.
    /// </summary>
    [Theory]
    [InlineData(503, "")]
    [InlineData(503, "{\"error\":\"Model is overloaded\"}")]
    [InlineData(503, "{\"error\":\"loading\",\"estimated_time\":\"soon\"}")]
    [InlineData(503, "[20]")]
    [InlineData(503, "<html>estimated_time: 20</html>")]
    [InlineData(500, "{\"error\":\"loading\",\"estimated_time\":20}")]
    public async Task AnyOtherFailureOffersNoWait(int status, string body)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.Hub.Override = _ => Reply.Text(body, status, "application/json");
        rig.GenerateAndWait("a fox");

        Assert.Single(rig.App.Errors);
        Assert.False(Shown(rig, "WaitForModelButton"));
        Assert.False(Shown(rig, "LoadingLine"));
    }

    [Fact]
    public async Task CancelDuringTheWaitSendsNothing()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.Hub.Override = request => LoadingUnlessAskedToWait(request, 1);
        rig.GenerateAndWait("a fox");
        rig.App.Tap("WaitForModelButton");
        rig.App.Step(10);

        // Ten steps into a wait of sixty, the pending retry is found and cancelled; 300 further
        // steps go well past the time it would have been sent.
        Assert.True(rig.App.World.Steps.Cancel(Assert.Single(rig.App.World.Steps.Waiting).Exchange));
        rig.App.Step(300);
        rig.App.StepUntilIdle();

        Assert.Single(rig.Hub.Requests);
        Assert.Empty(rig.App.World.Steps.Waiting);
        Assert.Null(rig.Shown);
    }

    [Fact]
    public async Task AnotherGenerateTakesTheOfferAway()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.Hub.Override = request => LoadingUnlessAskedToWait(request, 1);
        rig.GenerateAndWait("a fox");
        Assert.True(Shown(rig, "WaitForModelButton"));

        // Clearing the override lets the hub answer normally, so the second prompt succeeds and
        // the old offer must go.
        rig.Hub.Override = null;
        rig.GenerateAndWait("a hen");

        Assert.False(Shown(rig, "WaitForModelButton"));
        Assert.False(Shown(rig, "LoadingLine"));
    }

    // The offer sits in the picture area or under the buttons, clear of every other control shown.
    [Theory]
    [InlineData(Arrangement.Portrait)]
    [InlineData(Arrangement.Wide)]
    public async Task TheOfferOverlapsNoOtherControl(Arrangement arrangement)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.App.World.Arrangement = arrangement;
        rig.Hub.Override = _ => ModelHubServer.Loading(Model, 5);
        rig.GenerateAndWait("a fox");

        string[] offer = ["LoadingLine", "WaitForModelButton"];
        string[] pictureArea = ["ImageDisplay", "PictureHint"];
        // The picture controls are left out because the offer may lie over them. Inactive objects
        // and those without a Control are skipped, as they take up no place on screen.
        var others = rig.App.World.Scenes.Objects
            .Where(o => o.IsActive && !offer.Contains(o.Name) && !pictureArea.Contains(o.Name) && o.Components.Any(c => c is Control))
            .ToList();
        foreach (var name in offer)
        {
            var rect = rig.App.Object(name).ScreenRect;
            Assert.All(others, other => Assert.False(rect.Near(other.ScreenRect), $"{name} {rect} overlaps {other.Name} {other.ScreenRect}"));
        }
        // The loop compares the offer with the other controls only, so its line and button are
        // checked against each other here.
        Assert.False(rig.App.Object(offer[0]).ScreenRect.Near(rig.App.Object(offer[1]).ScreenRect));
    }
}
