/*
 * Checks that the host's pause, tilt, busy and notice overlays follow the world's status. Frame
 * steps the app and then hands the status to Overlays.Update, so an overlay is checked after a
 * frame has run. FramesUntil repeats that until a condition holds, for changes that depend on a
 * service's answer. The scenes are a small toy one for pause and tilt, and model screens whose
 * service answers late.
 */
using System.Diagnostics;
using System.Numerics;
using Easel.Assets;
using Easel.Desktop.Drawing;
using Easel.Engine.Net;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Easel.LocalServices.ModelSharing;

namespace Easel.App.Tests;

// The host's overlays in a headless world: each follows the world's status alone, taken after
// every frame as the window does, with the app's own components making it change.
[Collection(ClassWideStateCollection.Name)]
public class HostOverlaysTests
{
    /// <summary>
    /// Each object carries what one overlay needs: the button reaches TogglePause by the component
    /// and method names in onClick, and Mover holds the component that moves by the accelerometer.
    /// </summary>
    private const string Toy = """
        { "objects": [
          { "name": "PauseButton", "rect": [460, 20, 60, 60], "components": [
            { "type": "ImageView" },
            { "type": "pausescript", "fields": { "pausedSprite": "pause.paused", "playingSprite": "pause.playing" } },
            { "type": "Button", "onClick": [ { "component": "pausescript", "method": "TogglePause" } ] } ] },
          { "name": "Mover", "rect": [200, 400, 60, 60], "components": [ { "type": "moveobjectbytiltingphone" } ] }
        ] }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so state held in statics is
    /// reset before every one.
    /// </summary>
    public HostOverlaysTests() => ClassWideState.Reset();

    [Fact]
    public void PausedAndTheTiltReadoutShowWhileTheStatusSaysSo()
    {
        using var app = AppScenes.Harness(("Toy", Toy));
        app.Load("Toy");
        var overlays = new Overlays(new NoticeBoard(), new BusyMark());
        var status = app.World.Status;
        Frame(app, overlays);
        // Kept as the baseline: when pause or tilt ends, the overlays' state must equal it again,
        // so nothing of the overlay may linger.
        var idle = overlays.State(status);
        Assert.False(status.Paused);
        Assert.Null(TiltReadout.Reading(status));

        app.Tap("PauseButton");
        Frame(app, overlays);
        Assert.True(status.Paused);
        Assert.NotEqual(idle, overlays.State(status));
        app.Tap("PauseButton");
        Frame(app, overlays);
        Assert.False(status.Paused);
        Assert.Equal(idle, overlays.State(status));

        var tilt = new Vector3(0.5f, -1, 0);
        app.World.Input.Accelerometer = tilt;
        Frame(app, overlays);
        Assert.Equal(tilt, TiltReadout.Reading(status));
        // Held while nothing moves by it: no readout.
        app.Object("Mover").SetActive(false);
        Frame(app, overlays);
        Assert.Null(TiltReadout.Reading(status));
        Assert.Equal(idle, overlays.State(status));
    }

    [Fact]
    public async Task MeinaMixWithATwoSecondLimitShowsItsBusyMarkThenEndsAfterTwoSecondsWithTheTimeOutHint()
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix", adjust: s => s["Web:TimeoutSeconds"] = "2");
        var picture = ModelPicture.Encode(ModelSharingServer.MeinaMixModel, "late", PictureFormat.Png);
        // The answer comes after 8 s against a limit of 2 s, so an early end can come from the
        // limit and not from the reply.
        rig.Sharing.Override = _ => Reply.Delayed(TimeSpan.FromSeconds(8), Reply.Bytes(picture, "image/png"));
        var notices = new NoticeBoard();
        var busy = new BusyMark();
        var overlays = new Overlays(notices, busy);
        var status = rig.App.World.Status;

        // Started before the request, so the measured time includes the whole wait and cannot fall
        // short of the limit.
        var clock = Stopwatch.StartNew();
        rig.Generate("a storm");
        Frame(rig.App, overlays);
        var waiting = Assert.Single(status.Waiting);
        Assert.Same(rig.App.Image("ImageDisplay"), waiting.Area);
        Assert.Equal(1, busy.CardCount);
        FramesUntil(rig.App, overlays, () => notices.Shown.Count > 0);
        var waited = clock.Elapsed;

        // At least 2 s shows that the limit was waited out, and at most 8 s that the late answer
        // was not what ended it.
        Assert.InRange(waited.TotalSeconds, 2, 8);
        Assert.Empty(status.Waiting);
        Assert.Equal(0, busy.CardCount);
        // The app's error names the screen in front, while the notice shows the sentence without
        // it and starts it with a capital.
        Assert.Equal(["MeinaMix: no complete answer within 2 s; nothing new is shown."], rig.App.Errors);
        var notice = Assert.Single(notices.Shown);
        Assert.Equal("No complete answer within 2 s; nothing new is shown.", notice.Text);
        Assert.Equal("No answer in time: the service may be busy; try again later.", notice.Hint);
        var tried = Assert.Single(status.FailedTries);
        Assert.Equal(FailureKind.TimedOut, tried.Problem.Kind);
        Assert.Null(rig.Shown);
    }

    [Theory]
    [InlineData("OptionsButton")]
    [InlineData("ProviderButton")]
    public async Task APanelOpenedOverAWaitingPictureKeepsTheCardsCancelFromThePressAndTheKeyboard(string opener)
    {
        var token = Easel.LocalServices.ModelHub.HubToken.Create();
        await using var hub = await StandIns.StartAsync(new ModelHubServer(token));
        // The providers are read at once; a picture is asked for and waited on.
        hub.Override = request => request.Method == "POST" ? Reply.Delayed(TimeSpan.FromSeconds(30), Reply.Status(200)) : null;
        using var app = ShippedScenes.Harness(ScreenRig.SettingsFor(hub, token));
        app.World.Scenes.Load(Easel.Assets.ModelScreens.FoundModelScreen.Scene, Easel.Assets.ModelScreens.FoundModelScreen.HandOffFor("moonfield/neon-city"));
        app.Step();
        app.StepUntilIdle();
        var overlays = new Overlays(new NoticeBoard(), new BusyMark());
        // Offers the overlays' buttons to the world's controls, which is what could let Tab reach
        // the card's Cancel. Without it the keyboard check below would prove nothing.
        app.World.Controls.Offer(() => overlays.Buttons(app.World));
        var status = app.World.Status;
        app.Type("PromptInputField", "a fox");
        app.Tap("GenerateButton");
        FramesUntil(app, overlays, () => status.Waiting.Count > 0);
        // The point is worked out from the picture's rectangle by BusyMark's own layout, so it
        // stays on Cancel if the card's layout changes.
        var cancel = BusyMark.CancelButton(BusyMark.Inside(app.Object("ImageDisplay").ScreenRect)).Centre;

        app.Tap(opener);
        Frame(app, overlays);
        Assert.True(status.Covered(cancel));
        Assert.False(overlays.TakesPress(app.World, cancel));
        for (var i = 0; i < 30; i++)
        {
            app.Press(Engine.Focus.Key.Tab);
            // Checked after each Tab, because focus could land on the host's button and move on
            // again before the last one.
            Assert.Null(app.World.Controls.FocusedHostButton);
        }
        Frame(app, overlays);
        // The wait goes on, so neither the covered press nor the Tabs cancelled it.
        Assert.Single(status.Waiting);

        // Closed, the card's Cancel is the host's again.
        app.Tap(opener);
        Frame(app, overlays);
        Assert.False(status.Covered(cancel));
        // TakesPress acts as well as answers: the press it takes here cancels the wait, which is
        // gone after the next frame.
        Assert.True(overlays.TakesPress(app.World, cancel));
        Frame(app, overlays);
        Assert.Empty(status.Waiting);
    }

    // One frame as the window has it: the engine's step, then the overlays take the status.
    private static void Frame(AppHarness app, Overlays overlays)
    {
        // The step comes first so that Update sees the status this frame produced; the other way
        // round the overlays would lag one frame behind.
        app.Step();
        // Milliseconds become seconds, and dividing by 1000.0 keeps the fraction: 1500 gives 1.5,
        // where whole-number division would give 1.
        overlays.Update(app.World.Status, Environment.TickCount64 / 1000.0);
    }

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds runs none. The 15
    /// s bound is real time and must stay longer than the waits tested, such as the 2 s limit.
    /// </summary>
    private static void FramesUntil(AppHarness app, Overlays overlays, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the overlays never changed");
            Frame(app, overlays);
            // A short sleep keeps the loop from spinning while timers and the service's reply run
            // in real time.
            Thread.Sleep(1);
        }
    }
}
