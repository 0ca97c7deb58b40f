/*
 * Drives the shipped scenes through screen loads and back gestures, then checks which scene is on
 * show. BackReturnsWhereThePersonCameFrom plays a table row's steps in order against one harness,
 * so the scene history builds up from step to step and the final assertions judge the sum of it.
 * The other two tests cover what a row cannot express: the hand-off that Back restores, and a jump
 * whose destination is drawn at random.
 */
using Easel.Assets.ModelScreens;
using Easel.Engine.Core;

namespace Easel.App.Tests;

// Back returns to where a person came from this session; with nowhere to return to it goes where
// the screen's Back always went.
[Collection(ClassWideStateCollection.Name)]
public class BackHistoryTests
{
    private const string FromGallery = "a heron\nSeed: 5, Model: Yntec/AbsoluteReality";

    // Each step: a scene to load ("scene" or "scene|hand-off"), or "<" for the Back button, "alt" for
    // Alt+Left, "mouse" for the mouse's back button, "settings" for the host's request for the settings
    // page, "scene?" to check the scene on show; then the scene on show at the end.
    public static TheoryData<string, string[], string> Journeys => new()
    {
        { "a menu pick returns to that menu, then to the menu before it", ["Main", "InferenceMenu", "ImageGeneration3", "<", "<"], "Main" },
        { "after a failure's Open Services, Back is the screen that failed", ["InferenceMenu", "ImageGeneration3", "Services", "<"], "ImageGeneration3" },
        { "the host's request for the settings opens the services page, and Back is the screen that failed", ["InferenceMenu", "ImageGeneration3", "settings", "Services?", "<"], "ImageGeneration3" },
        { "after Use these settings, Back is the gallery", ["Main", "Pictures", "ImageGeneration7|" + FromGallery, "<"], "Pictures" },
        { "with nothing left, Back does what it always did", ["ImageGeneration3", "<"], "InferenceMenu" },
        { "history used up, each Back goes where it always went, never back down", ["ImageGeneration3", "<", "<"], "Main" },
        { "Alt+Left goes back too", ["Main", "Compare", "alt"], "Main" },
        { "and so does the mouse's back button", ["About", "ImageGeneration45", "mouse"], "About" },
        { "a screen loaded over itself is one visit", ["Main", "ImageGeneration3", "ImageGeneration3", "<"], "Main" },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void BackReturnsWhereThePersonCameFrom(string journey, string[] steps, string endsOn)
    {
        // The journey text only labels the case in the test results; the discard counts as a use
        // of the parameter.
        _ = journey;
        using var app = ShippedScenes.Harness(AppScenes.ShippedSettings);
        foreach (var step in steps)
        {
            switch (step)
            {
                case "<":
                    app.Tap("BackButton");
                    break;
                case "alt":
                    app.World.Input.PressKey(new KeyStroke(Key.Left, KeyModifiers.Alt));
                    break;
                case "mouse":
                    app.World.Input.PressKey(Key.Back);
                    break;
                case "settings":
                    Assert.True(app.World.Ask(HostRequest.OpenSettings));
                    break;
                // Matches a step that ends in a question mark, so it must stand before the default
                // case, which would load it as a scene. "Services?" is checked as "Services".
                case [.., '?']:
                    Assert.Equal(step[..^1], app.World.Scenes.Current);
                    break;
                default:
                    // The limit of 2 splits at the first bar only, so a hand-off may hold bars of
                    // its own. A step without a bar gives one part, fails the two-part pattern and
                    // loads with no hand-off.
                    if (step.Split('|', 2) is [var scene, var handOff])
                        app.World.Scenes.Load(scene, handOff);
                    else
                        app.World.Scenes.Load(step);
                    break;
            }
            app.Step(2);
        }
        Assert.Equal(endsOn, app.World.Scenes.Current);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void GoingBackHandsTheScreenWhatItWasHandedSoAFoundModelReopensOnItsModel()
    {
        using var app = ShippedScenes.Harness(AppScenes.ShippedSettings);
        app.World.Scenes.Load(FoundModelScreen.Scene, FoundModelScreen.HandOffFor("moonfield/neon-city"));
        app.Step();
        app.Load("Services");
        app.Tap("BackButton");
        app.Step();

        Assert.Equal(FoundModelScreen.Scene, app.World.Scenes.Current);
        Assert.True(app.World.Scenes.History.CameBack);
        // Tapping Back passes no model, so this name can only have come back with the hand-off
        // given to the first load.
        Assert.Equal("moonfield/neon-city", app.Get<FoundModelScreen>("ModelScreen").Model);
    }

    [Fact]
    public void ASurpriseJumpCountsAsAVisit()
    {
        using var app = ShippedScenes.Harness(AppScenes.ShippedSettings);
        app.Load("Main");
        app.Step(2);
        // Scripting the random value makes the jump repeatable. The test does not name the
        // destination; it only needs a scene other than Main with an active BackButton to tap.
        app.World.Rng.Script(0.5);
        app.Tap("SurpriseAny");
        app.Step(3);
        Assert.NotEqual("Main", app.World.Scenes.Current);
        Assert.NotNull(app.World.Scenes.FindActive("BackButton"));
        app.Tap("BackButton");
        app.Step();
        Assert.Equal("Main", app.World.Scenes.Current);
    }
}
