/*
 * Drives the pause control through small JSON scenes in a headless app harness and checks what one
 * status write does: time scale, button picture, log lines and listener calls. Most tests build a
 * scene with PauseObject and Scene, load it, step once so the control sets itself up, then tap the
 * button, press Escape or write pausescript.Status directly. Status, instance and pauseEvent are
 * static on pausescript and outlive a scene or harness, so the constructor resets that state
 * first. Pictures are compared by reference with the sprites the world finds by name.
 */
using Easel.Assets;
using Easel.Assets.Art;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the tests
/// write static state that another class could read at the same moment.
/// </summary>
[Collection(ClassWideStateCollection.Name)]
public class PauseTests
{
    /// <summary>
    /// Compared as a whole with the logged error text, so a change of wording in the control has to
    /// be made here too.
    /// </summary>
    private const string LinksMissing = "Links missing on SumPause component. Please check the sumPauseButton object for missing references.";
    /// <summary>
    /// A bare list of JSON fields without braces, so that a test can append more of them, starting
    /// with a comma.
    /// </summary>
    private const string AllLinks = """ "pausedSprite": "pause.paused", "playingSprite": "pause.playing" """;

    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so this reset runs
    /// before each one.
    /// </summary>
    public PauseTests() => ClassWideState.Reset();

    // A pause button: an image view showing the running picture, the pause control, a button bound to TogglePause.
    private static string PauseObject(string name = "PauseButton", string fields = AllLinks, string picture = "pause.playing") => $$"""
        { "name": "{{name}}", "rect": [460, 20, 60, 60], "components": [
            { "type": "ImageView", "fields": { "Sprite": "{{picture}}" } },
            { "type": "pausescript", "fields": { {{fields}} } },
            { "type": "Button", "onClick": [ { "component": "pausescript", "method": "TogglePause" } ] } ] }
        """;

    private static string Scene(params string[] objects) => $$"""{ "objects": [ {{string.Join(",", objects)}} ] }""";

    /// <summary>
    /// The step after loading lets the control register before the test acts; without a registered
    /// control a status write is only stored.
    /// </summary>
    private static AppHarness PauseScene(string fields = AllLinks)
    {
        var app = AppScenes.Harness(("Game", Scene(PauseObject(fields: fields))));
        app.Load("Game");
        app.Step();
        return app;
    }

    /// <summary>
    /// Null when the view shows no picture; a missing ImageView is a different case from an empty
    /// one.
    /// </summary>
    private static Sprite? Picture(AppHarness app, string objectName = "PauseButton") => app.Get<ImageView>(objectName).Sprite;

    private static Sprite Art(AppHarness app, string name) => app.World.Sprites.Find(name)!;

    /// <summary>
    /// The second tap must undo the first in the status, the time scale (0 and back to 1) and the
    /// picture, with one info line for each change.
    /// </summary>
    [Fact]
    public void TwoTogglesFromRunningReturnToRunning()
    {
        using var app = PauseScene();

        app.Tap("PauseButton");
        Assert.True(pausescript.Status);
        Assert.Equal(0, app.World.Clock.TimeScale);
        Assert.Same(Art(app, AppArt.PausePaused), Picture(app));

        app.Tap("PauseButton");
        Assert.False(pausescript.Status);
        Assert.Equal(1, app.World.Clock.TimeScale);
        Assert.Same(Art(app, AppArt.PausePlaying), Picture(app));
        Assert.Equal(["Pause status set to True", "Pause status set to False"], app.Infos);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Three presses give true, false, true when Escape counts. The second value shows that the key
    /// is still read while the time scale is 0; with detection off the status stays false
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { true, false, true })]
    [InlineData(false, new[] { false, false, false })]
    public void EscapeTogglesAlsoWhilePausedUnlessTurnedOff(bool detectEscapeKey, bool[] statusAfterEachPress)
    {
        using var app = PauseScene(AllLinks + $""", "detectEscapeKey": {(detectEscapeKey ? "true" : "false")}""");

        var seen = new List<bool>();
        for (var i = 0; i < statusAfterEachPress.Length; i++)
        {
            app.Press(Key.Escape);
            seen.Add(pausescript.Status);
        }

        Assert.Equal(statusAfterEachPress, seen);
    }

    /// <summary>
    /// A write of true over true must not be skipped as "no change": it logs, stops time, sets the
    /// picture and calls listeners a second time.
    /// </summary>
    [Fact]
    public void WritingTheCurrentValueRunsTheWholeChangeAgain()
    {
        using var app = PauseScene(AllLinks + """, "useEvent": true""");
        var heard = new List<bool>();
        // Kept in a variable so that the finally block can take the same delegate off the static
        // event, even when an assertion fails.
        pausescript.PauseAction listener = heard.Add;
        pausescript.pauseEvent += listener;
        try
        {
            pausescript.Status = true;
            // Cleared in between, so that the second write is seen to set them again.
            app.Get<ImageView>("PauseButton").Sprite = null;
            // A value that is neither 0 nor 1, so the 0 asserted below can only come from the
            // second write.
            app.World.Clock.TimeScale = 0.5f;
            pausescript.Status = true;

            Assert.Equal(["Pause status set to True", "Pause status set to True"], app.Infos);
            Assert.Equal(0, app.World.Clock.TimeScale);
            Assert.Same(Art(app, AppArt.PausePaused), Picture(app));
            Assert.Equal([true, true], heard);
        }
        finally
        {
            pausescript.pauseEvent -= listener;
        }
    }

    /// <summary>
    /// Two taps reach both listeners, a before b. Then a leaves, so the third tap adds only "b
    /// True", which makes five entries. With useEvent off the same taps leave the list empty.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "a True", "b True", "a False", "b False", "b True" })]
    [InlineData(false, new string[0])]
    public void ListenersHearEachChangeInSubscriptionOrderOnlyWithUseEventOn(bool useEvent, string[] expected)
    {
        using var app = PauseScene(AllLinks + $""", "useEvent": {(useEvent ? "true" : "false")}""");
        var heard = new List<string>();
        pausescript.PauseAction a = paused => heard.Add($"a {paused}");
        pausescript.PauseAction b = paused => heard.Add($"b {paused}");
        pausescript.pauseEvent += a;
        pausescript.pauseEvent += b;

        app.Tap("PauseButton");
        app.Tap("PauseButton");
        pausescript.pauseEvent -= a;
        app.Tap("PauseButton");

        Assert.Equal(expected, heard);
    }

    /// <summary>
    /// Adding to a static event is a read, combine and write back; if two threads overlapped there,
    /// one listener would vanish. The total number of calls after one change shows whether each of
    /// the 4000 additions took effect once.
    /// </summary>
    [Fact]
    public void SubscriptionsFromManyThreadsAtOnceAreNeitherLostNorDoubled()
    {
        using var app = PauseScene(AllLinks + """, "useEvent": true""");
        const int threads = 8, each = 500;
        var calls = 0;
        // The listeners all raise one shared counter, so the test tells how many were called, not
        // which ones.
        var listeners = Enumerable.Range(0, threads * each)
            .Select(_ => new pausescript.PauseAction(_ => Interlocked.Increment(ref calls)))
            .ToArray();

        // Each t owns its own slice of the array, for example 500 to 999 for t = 1, so no listener
        // is added twice by the test itself.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = t * each; i < (t + 1) * each; i++)
                pausescript.pauseEvent += listeners[i];
        });
        pausescript.Status = true;
        Assert.Equal(threads * each, calls);

        // Half of them leave, again from every thread at once.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            // Takes the first half of each slice, 500 to 749 for t = 1, which leaves 8 times 250,
            // or 2000 listeners.
            for (var i = t * each; i < t * each + each / 2; i++)
                pausescript.pauseEvent -= listeners[i];
        });
        // Drops the 4000 calls already counted, so that the next total belongs to the second
        // change alone.
        calls = 0;
        pausescript.Status = false;
        Assert.Equal(threads * each / 2, calls);
    }

    /// <summary>
    /// A missing sprite or image view must not stop the pausing itself: time scale and info lines
    /// go on as usual, and each of the two changes adds one error line.
    /// </summary>
    [Theory]
    [InlineData("pausedSprite")]
    [InlineData("playingSprite")]
    [InlineData("image")]
    public void MissingLinksAreReportedOnEveryChangeWhilePausingStillWorks(string missing)
    {
        // The two sprite rows leave out one field each. The image row keeps both links and loses
        // its view later, in the running scene.
        var fields = missing switch
        {
            "pausedSprite" => """ "playingSprite": "pause.playing" """,
            "playingSprite" => """ "pausedSprite": "pause.paused" """,
            _ => AllLinks,
        };
        using var app = PauseScene(fields);
        // Fetched before it is destroyed, because the last assertion still reads the sprite from
        // this reference.
        var image = app.Get<ImageView>("PauseButton");
        if (missing == "image")
        {
            app.World.Destroy(image);
            app.Step();
        }

        app.Tap("PauseButton");
        Assert.Equal(0, app.World.Clock.TimeScale);
        app.Tap("PauseButton");
        Assert.Equal(1, app.World.Clock.TimeScale);

        Assert.Equal([LinksMissing, LinksMissing], app.Errors);
        Assert.Equal(["Pause status set to True", "Pause status set to False"], app.Infos);
        // With only playingSprite missing, a swap on the first tap would have left the paused
        // picture here. The unchanged picture shows that one missing link holds back both swaps.
        Assert.Same(Art(app, AppArt.PausePlaying), image.Sprite);
    }

    /// <summary>
    /// The scene gives the object no ImageView and no button, so Escape does the toggling, and the
    /// view read afterwards must have been added by the control.
    /// </summary>
    [Fact]
    public void APauseControlOnAnObjectWithoutAnImageViewGetsOne()
    {
        using var app = AppScenes.Harness(("Game", Scene($$"""{ "name": "Bare", "components": [ { "type": "pausescript", "fields": { {{AllLinks}} } } ] }""")));
        app.Load("Game");
        app.Step();

        app.Press(Key.Escape);

        Assert.Same(Art(app, AppArt.PausePaused), Picture(app, "Bare"));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The first control to set up stays registered and the second leaves its object, while that
    /// object's image view keeps the picture the scene gave it.
    /// </summary>
    [Fact]
    public void ASecondPauseControlRemovesItselfAndKeepsItsPicture()
    {
        using var app = AppScenes.Harness(("Game", Scene(PauseObject("First"), PauseObject("Second"))));
        app.Load("Game");

        // Escape in the very frame both set up: the one that gives way does not toggle as well.
        app.Press(Key.Escape);

        Assert.Same(app.Get<pausescript>("First"), pausescript.instance);
        Assert.Null(app.Object("Second").Get<pausescript>());
        // A toggle by both controls would have logged True and then False, so the single line
        // proves that only one reacted.
        Assert.Equal(["Pause status set to True"], app.Infos);
        Assert.Same(Art(app, AppArt.PausePaused), Picture(app, "First"));
        Assert.Same(Art(app, AppArt.PausePlaying), Picture(app, "Second"));

        // Two more presses run through running and back to paused; the second object's picture
        // must follow neither.
        app.Press(Key.Escape);
        app.Press(Key.Escape);
        Assert.Equal(["Pause status set to True", "Pause status set to False", "Pause status set to True"], app.Infos);
        Assert.Same(Art(app, AppArt.PausePlaying), Picture(app, "Second"));
    }

    /// <summary>
    /// The status is static and so outlives the first scene, and time stays stopped in the second
    /// one, where a new control takes over the registration.
    /// </summary>
    [Fact]
    public void AfterASceneChangeThePauseCarriesOverAndTheNextPauseControlRegisters()
    {
        using var app = AppScenes.Harness(
            ("First", Scene(PauseObject())),
            ("Second", Scene(PauseObject("OtherButton", picture: "pause.playing"))));
        app.Load("First");
        app.Step();
        app.Tap("PauseButton");

        app.Load("Second");
        Assert.True(pausescript.Status);
        Assert.Equal(0, app.World.Clock.TimeScale);
        // Set-up does not refresh the picture: the scene's own stays until the next change.
        app.Step();
        Assert.Same(app.Get<pausescript>("OtherButton"), pausescript.instance);
        Assert.Same(Art(app, AppArt.PausePlaying), Picture(app, "OtherButton"));

        // The game is already paused here, so the first press resumes and the second pauses again.
        // That last change puts the paused picture on the new button.
        app.Press(Key.Escape);
        app.Press(Key.Escape);
        Assert.Same(Art(app, AppArt.PausePaused), Picture(app, "OtherButton"));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Having once had a registered control is enough for a write to run the whole change: time
    /// stops, listeners are called, and the links that went with the old scene are reported as
    /// missing.
    /// </summary>
    [Fact]
    public void AWriteAfterTheRegisteredSceneWasReplacedStillPausesAndReportsTheMissingLinks()
    {
        using var app = AppScenes.Harness(("First", Scene(PauseObject(fields: AllLinks + """, "useEvent": true"""))), ("Plain", AppScenes.Empty));
        app.Load("First");
        app.Step();
        app.Load("Plain");
        var heard = new List<bool>();
        pausescript.PauseAction listener = heard.Add;
        pausescript.pauseEvent += listener;

        pausescript.Status = true;

        Assert.True(pausescript.Status);
        Assert.Equal(0, app.World.Clock.TimeScale);
        Assert.Equal(["Pause status set to True"], app.Infos);
        Assert.Equal([LinksMissing], app.Errors);
        Assert.Equal([true], heard);
        pausescript.pauseEvent -= listener;
    }

    /// <summary>
    /// The counterpart of the test above: with no control ever registered, the status keeps the
    /// value, but time runs on at 1 and nothing is logged.
    /// </summary>
    [Fact]
    public void AWriteBeforeAnyPauseControlRegisteredIsOnlyStored()
    {
        using var app = AppScenes.Harness(("Plain", AppScenes.Empty));
        app.Load("Plain");

        pausescript.Status = true;

        Assert.True(pausescript.Status);
        Assert.Equal(1, app.World.Clock.TimeScale);
        Assert.Empty(app.Log);
    }

    /// <summary>
    /// The label reads 0:10 at the pause, the long steps while paused add nothing, and 20 seconds
    /// after resuming give 0:30. Time spent paused is not made up later.
    /// </summary>
    [Fact]
    public void TheTimerStandsStillWhilePausedAndGoesOnFromWhereItStood()
    {
        using var app = AppScenes.Harness(("Game", Scene(
            PauseObject(),
            """{ "name": "Clock", "components": [ { "type": "Label" } ] }""",
            """{ "name": "Timer", "components": [ { "type": "timer", "fields": { "label": "Clock" } } ] }""")));
        app.Load("Game");
        app.Step(1, 10);
        app.Press(Key.Escape);
        var atPause = app.Label("Clock");

        app.Step(5, 10);
        Assert.Equal(atPause, app.Label("Clock"));

        app.Press(Key.Escape);
        app.Step(1, 20);
        Assert.Equal("Time= 0:10", atPause);
        Assert.Equal("Time= 0:30", app.Label("Clock"));
    }

    /// <summary>
    /// Points are fractions of the picture's size: 0.40 of 96 is pixel 38 and 0.60 is pixel 57. The
    /// running picture is white at both but not at 48 between them, as two bars are; the paused one
    /// is white in the middle and not at (59, 62).
    /// </summary>
    [Theory]
    [InlineData(AppArt.PausePlaying, 0.40, 0.50, true)]
    [InlineData(AppArt.PausePlaying, 0.60, 0.50, true)]
    [InlineData(AppArt.PausePlaying, 0.50, 0.50, false)]
    [InlineData(AppArt.PausePaused, 0.50, 0.50, true)]
    [InlineData(AppArt.PausePaused, 0.62, 0.65, false)]
    public void ThePauseButtonsPicturesShowAPauseAndAPlaySymbol(string sprite, double x, double y, bool white)
    {
        using var app = AppScenes.Harness(("Plain", AppScenes.Empty));
        var texture = Art(app, sprite).Texture;
        var pixel = texture.GetPixel((int)(x * texture.Width), (int)(y * texture.Height));

        Assert.Equal((96, 96), (texture.Width, texture.Height));
        // A fully transparent corner shows that the badge does not fill the square.
        Assert.Equal(0, texture.GetPixel(0, 0).A);
        Assert.True(pixel.A > 0.8, "inside the badge");
        // Red alone separates the white symbol from the badge around it.
        Assert.Equal(white, pixel.R > 0.9);
    }
}
