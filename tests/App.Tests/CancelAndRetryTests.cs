using Easel.Assets;
using Easel.Engine.Core;
using Easel.LocalServices;

namespace Easel.App.Tests;

// After a cancelled wait every screen that asks a service is ready for the next try: Escape ends
// the wait (and pauses nothing), and the next Generate goes out and shows its answer.
[Collection(ClassWideStateCollection.Name)]
public class CancelAndRetryTests
{
    /// <summary>
    /// Thirty seconds keeps the request open long enough for Escape to find it waiting.
    /// </summary>
    private static readonly Func<RecordedRequest, Reply?> Slow = _ => Reply.Delayed(TimeSpan.FromSeconds(30), Reply.Status(200));

    /// <summary>
    /// xUnit builds a new instance for each test case, so the static pause state that
    /// CancelWithEscape checks starts from its default in all of them.
    /// </summary>
    public CancelAndRetryTests() => ClassWideState.Reset();

    [Theory]
    [InlineData("StableDiffusion")]
    [InlineData("DreamBooth")]
    [InlineData("MeinaMix")]
    [InlineData("MajicMIX")]
    public async Task AServiceScreenShowsTheNextTrysPicture(string scene)
    {
        await using var rig = await ServiceRig.StartAsync(scene);
        // Both services are slowed, so the wait holds whichever of the two the scene asks.
        rig.Diffusion.Override = Slow;
        rig.Sharing.Override = Slow;
        rig.Generate("a slow fox");
        CancelWithEscape(rig.App);

        rig.Diffusion.Override = null;
        rig.Sharing.Override = null;
        rig.GenerateAndWait("a quick fox");
        Assert.NotNull(rig.Shown);
        Assert.Empty(rig.App.Errors);
    }

    [Theory]
    [InlineData("ImageGeneration7", new[] { "ImageDisplay" })]
    [InlineData("ImageGeneration31", new[] { "ImageDisplay" })]
    [InlineData("Compare", new[] { "SlotPicture0", "SlotPicture1", "SlotPicture2", "SlotPicture3" })]
    public async Task AHubScreenShowsTheNextTrysPictures(string scene, string[] areas)
    {
        await using var rig = await ScreenRig.StartAsync(scene);
        rig.Hub.Override = Slow;
        rig.Generate("a slow fox");
        CancelWithEscape(rig.App);

        rig.Hub.Override = null;
        rig.GenerateAndWait("a quick fox");
        Assert.All(areas, area => Assert.NotNull(rig.App.Image(area).Texture));
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public async Task TheModelFinderSaysTheSearchWasCancelledAndSearchesAgain()
    {
        await using var rig = await ScreenRig.StartAsync("FindModel");
        rig.App.StepUntilIdle();
        rig.Hub.Override = Slow;
        rig.App.Type("SearchField", "Yntec");
        // Typing alone starts the search; no button is tapped here or for the retry below.
        rig.App.StepUntil(() => rig.App.World.Steps.Waiting.Any());
        Assert.Equal("Searching…", rig.App.Label("StatusLine"));
        CancelWithEscape(rig.App);
        Assert.Equal("The search was cancelled.", rig.App.Label("StatusLine"));

        rig.Hub.Override = null;
        rig.App.Type("SearchField", " ");
        rig.App.StepUntil(() => rig.App.Label("StatusLine") == "Page 1");
        Assert.Empty(rig.App.Errors);
    }

    /// <summary>
    /// Steps until a request is waiting, since Escape would otherwise have nothing to cancel. No
    /// frame runs between the key press and the checks, so the wait must end within the press
    /// itself.
    /// </summary>
    private static void CancelWithEscape(AppHarness app)
    {
        app.StepUntil(() => app.World.Steps.Waiting.Any());
        app.Press(Key.Escape);
        Assert.Empty(app.World.Steps.Waiting);
        Assert.Contains(app.Infos, line => line.StartsWith("Cancelled: ", StringComparison.Ordinal));
        Assert.False(pausescript.Status);
    }
}
