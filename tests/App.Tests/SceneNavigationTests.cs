/*
 * Checks the components that change scenes, open the store page or quit. For the random ones a
 * scene outside the build list carries the component, and Jump loads it, lets it draw and returns
 * the index it landed on. Draws are scripted where an exact index is expected and seeded where a
 * whole range must be covered. The other tests use small scenes written as JSON and read the
 * outcome from the current scene, the opened addresses or the quit count.
 */
using Easel.Assets;

namespace Easel.App.Tests;

public class SceneNavigationTests
{
    private const string StoreLink = "market://details?id=com.Vantrel.KelmCompanion";

    // A build list of 42 empty scenes S0 to S41, and a scene "Start" outside it that carries the component.
    private static AppHarness FortyTwoScenesAndStart(string type, int? seed = null)
    {
        var scenes = Enumerable.Range(0, 42).Select(i => ($"S{i}", AppScenes.Empty))
            .Append(("Start", AppScenes.OneObject("Jumper", type)))
            .ToArray();
        // Only the first 42 names go into the build list, so the number in a name equals its build
        // index, while Start can be loaded but never drawn.
        var app = AppScenes.Harness(scenes.Take(42).Select(s => s.Item1), scenes);
        if (seed is { } value)
            app.World.Rng.Seed(value);
        return app;
    }

    // Loads Start and steps the set-up frame, at whose end the drawn scene loads; returns its build index.
    private static int Jump(AppHarness app)
    {
        // Each load sets up a new component, so one call takes one draw.
        app.Load("Start");
        app.Step();
        return app.World.Scenes.BuildIndexOf(app.World.Scenes.Current!);
    }

    /// <summary>
    /// Both bounds here are inclusive. For the range 1 to 10, a draw of 0 gives 1, and 0.999999
    /// over ten indices gives 1 + 9 = 10.
    /// </summary>
    [Theory]
    [InlineData("RandomChangeLevel2", 1, 10)]
    [InlineData("RandomChangeLevel3", 14, 15)]
    [InlineData("RandomChangeLevel4", 17, 18)]
    [InlineData("RandomChangeLevel5", 20, 21)]
    [InlineData("RandomChangeLevel6", 23, 24)]
    [InlineData("RandomChangeLevel7", 26, 27)]
    [InlineData("RandomChangeLevelArc", 31, 41)]
    public void ScriptedDrawsAtTheEndsOfTheUnitRangeLandOnTheFirstAndLastIndexOfTheRange(string type, int first, int last)
    {
        using var app = FortyTwoScenesAndStart(type);

        // The two values are used up in order, one for each Jump below.
        app.World.Rng.Script(0, 0.999999);

        Assert.Equal(first, Jump(app));
        Assert.Equal(last, Jump(app));
        Assert.Empty(app.Log);
    }

    /// <summary>
    /// The upper bound here is excluded: 1 and 11 stand for the indices 1 to 10.
    /// </summary>
    [Theory]
    [InlineData("RandomChangeLevel2", 1, 11)]
    [InlineData("RandomChangeLevel3", 14, 16)]
    [InlineData("RandomChangeLevel4", 17, 19)]
    [InlineData("RandomChangeLevel5", 20, 22)]
    [InlineData("RandomChangeLevel6", 23, 25)]
    [InlineData("RandomChangeLevel7", 26, 28)]
    [InlineData("RandomChangeLevelArc", 31, 42)]
    public void RandomDrawsReachEveryIndexFromTheLowerBoundAndNeverTheUpper(string type, int lower, int upperExcluded)
    {
        using var app = FortyTwoScenesAndStart(type, seed: 7);

        // With the fixed seed the 300 draws are the same on each run, and they are plenty for the
        // widest range, the eleven indices 31 to 41. The set is compared with the full range, so
        // an index missing and an index outside it both fail.
        var landed = Enumerable.Range(0, 300).Select(_ => Jump(app)).ToHashSet();

        Assert.Equal(Enumerable.Range(lower, upperExcluded - lower), landed.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void RandomChangeLevelDrawsFromTheBuildListAsLongAsItIsAtTheMomentOfTheDraw(int scenes)
    {
        var names = Enumerable.Range(0, scenes).Select(i => $"S{i}").ToArray();
        // The component starts inactive, so it cannot draw before the build list has grown.
        var library = AppScenes.Library(["S0"], [.. names.Select(n => (n, AppScenes.Empty)),
            ("Start", AppScenes.OneObject("Jumper", "RandomChangeLevel", active: false))]);
        using var app = AppScenes.Harness(library);
        app.Load("Start");
        app.Step();
        // The world started with a build list of one; it grows before the component sets up.
        library.SetBuildList(names);
        // A draw this close to 1 picks the last entry, which reveals the length used: with six
        // scenes it gives S5, whereas a length remembered from the start would give S0.
        app.World.Rng.Script(0.999999);

        app.Object("Jumper").SetActive(true);
        app.Step();

        Assert.Equal($"S{scenes - 1}", app.World.Scenes.Current);
    }

    [Fact]
    public void RandomChangeLevelCanDrawItsOwnSceneWhichThenLoadsAfreshAndDrawsAgain()
    {
        using var app = AppScenes.Harness(
            ("Spinner", AppScenes.OneObject("Jumper", "RandomChangeLevel")),
            ("Landing", AppScenes.Empty));
        // Spinner has build index 0 and Landing 1, so the first draw picks the scene already shown
        // and the second one leaves it.
        app.World.Rng.Script(0, 0.999999);
        app.Load("Spinner");
        var firstJumper = app.Object("Jumper");

        app.Step();
        Assert.Equal("Spinner", app.World.Scenes.Current);
        // The scene's name is the same before and after, so only the destroyed object proves that
        // it was loaded again.
        Assert.True(firstJumper.IsDestroyed);

        app.Step();
        Assert.Equal("Landing", app.World.Scenes.Current);
    }

    [Fact]
    public void LoadSceneOfTheSceneShownReloadsItAndItsComponentsSetUpAgain()
    {
        // The kelmlink object opens the store page when it sets up, so the number of opened links
        // tells how often the scene's components were set up.
        using var app = AppScenes.Harness(("Menu", $$"""
            { "objects": [
                { "name": "Nav", "components": [ { "type": "Changescene" } ] },
                { "name": "Store", "components": [ { "type": "kelmlink" } ] },
                { "name": "Again", "rect": [20, 20, 200, 60], "components": [ { "type": "Button",
                    "onClick": [ { "object": "Nav", "component": "Changescene", "method": "LoadScene", "argument": "Menu" } ] } ] },
                { "name": "Away", "rect": [20, 100, 200, 60], "components": [ { "type": "Button",
                    "onClick": [ { "object": "Nav", "component": "Changescene", "method": "LoadScene", "argument": "Other" } ] } ] } ] }
            """), ("Other", AppScenes.Empty));
        app.Load("Menu");
        app.Step();
        var before = app.Get<Changescene>("Nav");

        app.Tap("Again");
        app.Step();

        Assert.Equal("Menu", app.World.Scenes.Current);
        Assert.NotSame(before, app.Get<Changescene>("Nav"));
        // One link comes from the first load and one from the reload.
        Assert.Equal([StoreLink, StoreLink], app.Urls.Opened);

        app.Tap("Away");
        Assert.Equal("Other", app.World.Scenes.Current);
    }

    [Fact]
    public void KelmlinkOpensTheStorePageOnceWhenItsObjectIsActivatedTwice()
    {
        // The object starts inactive, and a component sets up only once its object is active, so
        // no link may be opened yet.
        using var app = AppScenes.Harness(("Menu", AppScenes.OneObject("MoreApps", "kelmlink", active: false)));
        app.Load("Menu");
        app.Step();
        Assert.Empty(app.Urls.Opened);

        var moreApps = app.Object("MoreApps");
        moreApps.SetActive(true);
        app.Step();
        moreApps.SetActive(false);
        app.Step();
        moreApps.SetActive(true);
        app.Step();

        // Set-up happens once in the life of a component; the second activation does not repeat
        // it.
        Assert.Equal([StoreLink], app.Urls.Opened);
    }

    [Fact]
    public void TheQuitButtonAsksThePlatformToEndTheApp()
    {
        // The click entry names no object; the quitlevel component sits on the button's own
        // object.
        using var app = AppScenes.Harness(("Menu", """
            { "objects": [ { "name": "Quit", "rect": [20, 20, 200, 60], "components": [
                { "type": "quitlevel" },
                { "type": "Button", "onClick": [ { "component": "quitlevel", "method": "doExitGame" } ] } ] } ] }
            """));
        app.Load("Menu");
        app.Step();

        app.Tap("Quit");

        Assert.Equal(1, app.App.QuitCount);
    }
}
