/*
 * Drives the shipped scenes without a display by tapping their buttons and stepping the world,
 * then looks at which scene is current, what a label says or what was asked of the platform. Open
 * gives a fresh app on one scene; Follow and Land tap a button and report where it led. The walks
 * over Library.BuildList use one app to list a scene's buttons and another for each tap, since a
 * tap can move the app off the scene. Class-wide state outlives a test, so it is reset before each
 * one, and the shared collection keeps such tests from running side by side.
 */
using System.Text.RegularExpressions;
using Easel.Assets;
using Easel.Assets.Shell;

namespace Easel.App.Tests;

// The shipped menus, tapped in a headless world: where each button leads, and where each "Surprise me" lands.
[Collection(ClassWideStateCollection.Name)]
public partial class MenuTests
{
    // Buttons that act on their own screen rather than lead away from it.
    private static readonly HashSet<string> StayingButtons = ["GenerateButton", "SaveButton", "PauseButton", "MoreAppsButton", "QuitButton", "Button",
        "SaveSettings", "ThroughRouter", "PreviousService", "NextService", "SettingClear1", "SettingClear2", "SettingClear3", "PreviousPage", "NextPage", "OpenFolder", "SwitchSource",
        "MinusButton", "PlusButton", "VisibilityButton", "LoadButton", "SampleButton", "CheckButton", "PaintButton", "AskButton",
        "OptionsButton", "ProviderButton", "LikesButton", "DownloadsButton", "UpdatedButton", "ServedNowButton", "YourModelsButton", "PreviousPageButton", "NextPageButton",
        "AddToQueueButton", "UpButton", "DownButton", "RemoveButton", "PauseQueueButton", "CancelRunningButton"];

    private static readonly SceneLibrary Library = ShippedScenes.Library();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs ahead of each row of a theory
    /// too.
    /// </summary>
    public MenuTests() => ClassWideState.Reset();

    private static AppHarness Open(string scene)
    {
        var app = ShippedScenes.Harness(AppScenes.ShippedSettings, library: Library);
        app.Load(scene);
        app.Step(2);
        return app;
    }

    // Taps the button and steps until the scene it asked for is loaded; returns that scene, or null when none loaded.
    private static string? Follow(AppHarness app, string button)
    {
        // A load is told by the identity of the Navigation object, not by the scene's name, so a
        // button that loads its own scene afresh still counts as having led somewhere.
        var before = app.Object("Navigation");
        app.Tap(button);
        app.Step(3);
        var after = app.World.Scenes.Find("Navigation");
        return after is not null && !ReferenceEquals(after, before) ? app.World.Scenes.Current : null;
    }

    [Fact]
    public void EveryButtonThatLeavesAScreenLoadsAShippedSceneAndEveryScreenHasAWayBack()
    {
        // Main is put in by hand because it is the starting point and need not be reached from
        // another scene.
        var reached = new HashSet<string> { "Main" };
        foreach (var scene in Library.BuildList)
        {
            using var probe = Open(scene);
            var buttons = ShippedScenes.Buttons(probe).Where(b => !StayingButtons.Contains(b.Name)).ToList();
            if (scene != "Main")
                Assert.Contains(buttons, b => b.Name == "BackButton");
            // The surprise buttons draw their target at random and have a test of their own; here
            // they would make the walk differ from run to run.
            foreach (var (name, text) in buttons.Where(b => !b.Text.StartsWith("Surprise me", StringComparison.Ordinal)))
            {
                using var app = Open(scene);
                var landed = Follow(app, name);
                Assert.True(landed is not null, $"{scene}: '{text}' loaded nothing. Errors: {string.Join("; ", app.Errors)}");
                Assert.Empty(app.Errors);
                reached.Add(landed!);
            }
        }
        // What is left over is a shipped scene that no button led to, so a new scene without a way
        // in fails here.
        Assert.Empty(Library.BuildList.Except(reached));
    }

    [Fact]
    public void MoreAppsOpensTheStoreLinkOnceAndQuitAsksToQuit()
    {
        using var app = Open("Main");

        app.Tap("MoreAppsButton");
        app.Step(2);
        app.Tap("MoreAppsButton");
        app.Step(2);
        app.Tap("QuitButton");

        // Two taps but one address: a second tap two steps after the first must not open the link
        // again.
        Assert.Equal(["market://details?id=com.Vantrel.KelmCompanion"], app.Urls.Opened);
        Assert.Equal(1, app.App.QuitCount);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, StoreLinkHint.Text)]
    public void WhereNoStoreLinkOpensTheMenuSaysSoForAFewSeconds(bool unsupported, string said)
    {
        using var app = Open("Main");
        if (unsupported)
            app.Urls.UnsupportedSchemes.Add("market");

        app.Tap("MoreAppsButton");
        app.Step(2);

        Assert.Equal(said, app.Label("StoreLinkHint"));
        Assert.Equal(["market://details?id=com.Vantrel.KelmCompanion"], app.Urls.Opened);
        // After 300 more steps the hint must be gone. In the row where the link opens, it was
        // empty from the start.
        app.Step(60 * 5);
        Assert.Equal("", app.Label("StoreLinkHint"));
    }

    [Fact]
    public void TheMainSceneHidesItsLoadingCoverAtSetUp()
    {
        // Open would already have stepped twice, so the scene is loaded here without a step, to
        // see the cover active first.
        using var app = ShippedScenes.Harness(AppScenes.ShippedSettings, library: Library);
        app.Load("Main");
        Assert.True(app.Object("Button").IsActive);

        app.Step();

        Assert.False(app.Object("Button").IsActive);
    }

    /// <summary>
    /// The third row has only one base on loopback, which is not enough, and empty bases do not
    /// count as local.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:41001", "http://127.0.0.1:41002", true)]
    [InlineData("https://inference.hub.example", "https://hub.example", false)]
    [InlineData("http://127.0.0.1:41001", "https://hub.example", false)]
    [InlineData("", "", false)]
    public void TheMainMenuSaysItWorksOfflineOnlyWhileBothHubBasesAreOnThisComputer(string inference, string web, bool offline)
    {
        ClassWideState.Reset();
        var settings = new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = inference, ["ModelHub:WebAddressBase"] = web };
        // Built here rather than by Open, since the two bases must be in the settings before the
        // scene loads.
        using var app = new AppHarness(Library, settings, AssetsLibrary.Assembly);
        Easel.Assets.Art.AppArt.Install(app.World);
        app.Load("Main");
        app.Step();

        Assert.Equal(offline ? Easel.Assets.Shell.OfflineNote.TEXT : "", app.Label("OfflineNote"));
    }

    // A scripted draw of 0 lands on the first index of the range, one just under 1 on the last; the
    // button's text names the model screens (or says "any screen") at both ends.
    [Fact]
    public void EverySurpriseButtonLandsOnlyOnTheScreensItsTextNames()
    {
        var seen = 0;
        foreach (var scene in Library.BuildList)
        {
            using var probe = Open(scene);
            foreach (var (name, text) in ShippedScenes.Buttons(probe).Where(b => b.Text.StartsWith("Surprise me", StringComparison.Ordinal)))
            {
                seen++;
                var first = Land(scene, name, 0);
                var last = Land(scene, name, 0.999999);
                // This text has no numbers in it, so its ends are checked against the first and
                // last scene of the whole build list.
                if (text == "Surprise me: any screen")
                {
                    Assert.Equal((Library.BuildList[0], Library.BuildList[^1]), (first, last));
                    continue;
                }
                // A text that names screens 3 to 7 gives 3 and 7 as the ends; a text with a single
                // number gives the same value for both.
                var named = Numbers().Matches(text).Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                Assert.True(ShippedScenes.IsModelScreen(first) && ShippedScenes.IsModelScreen(last), $"'{text}' landed on {first} and {last}");
                Assert.Equal((named[0], named[^1]), (ShippedScenes.ScreenNumber(first), ShippedScenes.ScreenNumber(last)));
                // Right ends are not enough: each build index between them must also be a model
                // screen, and the screen numbers must run on without a gap or a swap. With ends 3
                // and 7, that is a run of 7 - 3 + 1 = 5 numbers.
                int from = BuildIndex(first), to = BuildIndex(last);
                var range = Enumerable.Range(from, to - from + 1);
                Assert.All(range, index => Assert.True(ShippedScenes.IsModelScreen(Library.BuildList[index]), $"'{text}' can land on {Library.BuildList[index]}"));
                var numbers = range.Select(index => ShippedScenes.ScreenNumber(Library.BuildList[index])).ToArray();
                Assert.Equal(Enumerable.Range(named[0], named[^1] - named[0] + 1), numbers);
            }
        }
        // One on the main scene and seven on the model menus.
        Assert.Equal(8, seen);
    }

    /// <summary>
    /// Gives -1 for a scene that is not in the build list.
    /// </summary>
    private static int BuildIndex(string scene) => Library.BuildList.ToList().IndexOf(scene);

    private static string Land(string scene, string button, double draw)
    {
        using var app = Open(scene);
        // The draw has to be scripted before the tap, as it is the tap that leads to its use.
        app.World.Rng.Script(draw);
        app.Tap(button);
        app.Step(3);
        Assert.Empty(app.Errors);
        return app.World.Scenes.Current!;
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Numbers();
}
