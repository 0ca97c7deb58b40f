/*
 * Checks the app's advert components against a recording advert service, using small scenes
 * written in the tests. Loading a scene and stepping a frame lets its components act; the tests
 * then compare the ordered call log, the views that exist and the banner positions the world
 * reports to its host. The banner tests follow views through creation, loading and destruction,
 * while the last test covers a component that initialises the service without making a view.
 */
using Easel.Engine.Services;

namespace Easel.App.Tests;

public class BannerTests
{
    /// <summary>
    /// "loads" says whether the component also loads an advert into its view, and "destroys"
    /// whether leaving the scene destroys that view.
    /// </summary>
    [Theory]
    [InlineData("adbannerimagegenerator", 1, BannerPosition.BottomRight, false, false)]
    [InlineData("adbannerharbor", 2, BannerPosition.BottomRight, false, false)]
    [InlineData("adbannercopper", 3, BannerPosition.BottomRight, false, false)]
    [InlineData("adbannermeadow", 4, BannerPosition.BottomRight, false, false)]
    [InlineData("AdmobBanner", 5, BannerPosition.Top, true, false)]
    [InlineData("AdmobBannerCertainPlace", 6, BannerPosition.BottomRight, false, false)]
    [InlineData("BannerAd", 4, BannerPosition.BottomLeft, true, true)]
    [InlineData("BannerAd2", 4, BannerPosition.Bottom, true, true)]
    [InlineData("BannerAdImageGenerator", 1, BannerPosition.BottomLeft, true, true)]
    public void EachBannerComponentMakesItsViewAndKeepsOrDestroysItAcrossAVisit(string type, int unit, BannerPosition position, bool loads, bool destroys)
    {
        using var app = AppScenes.Harness(("Ads", AppScenes.OneObject("Banner", type)), ("Other", AppScenes.Empty));
        var id = AppScenes.AdUnit(unit);
        // The exact log expected, in order. AdmobBanner with unit 5 gives "initialise", "create
        // ca-app-pub-2222222222222222/0000000005 Top" and a "load" with the same identifier.
        string[] setUp = loads ? ["initialise", $"create {id} {position}", $"load {id}"] : ["initialise", $"create {id} {position}"];

        app.Load("Ads");
        app.Step();
        Assert.Equal(setUp, app.Adverts.Calls);
        var first = Assert.Single(app.Adverts.Views);
        Assert.Equal((id, position, loads), (first.AdUnitId, first.Position, first.IsLoaded));
        // The host draws what the status lists: a view with an advert in it.
        BannerPosition[] drawn = loads ? [position] : [];
        Assert.Equal(drawn, app.World.Status.Banners);

        app.Load("Other");
        // No frame is stepped after the load, so a destroying banner must have gone by the time
        // Load returns. BannerAd then has four calls in the log; a kept banner adds none.
        Assert.Equal(destroys ? [.. setUp, $"destroy {id}"] : setUp, app.Adverts.Calls);
        Assert.Equal(destroys ? 0 : 1, app.Adverts.Views.Count);

        // Back again: a kept banner is the view it had, not a second one on the same spot.
        app.Load("Ads");
        app.Step();
        var again = Assert.Single(app.Adverts.Views);
        Assert.Equal(loads, again.IsLoaded);
        Assert.Equal(destroys, first.IsDestroyed);
        // The first reference is held across the visit, so a destroyed view can still be inspected
        // and told apart from its replacement.
        Assert.Equal(!destroys, ReferenceEquals(first, again));
        Assert.Equal(drawn, app.World.Status.Banners);
        Assert.Empty(app.Log);
    }

    [Fact]
    public void TwoBannerComponentsInOneSceneEachInitialiseAndMakeTheirOwnView()
    {
        using var app = AppScenes.Harness(("Ads", """
            { "objects": [
                { "name": "Top", "components": [ { "type": "AdmobBanner" } ] },
                { "name": "Corner", "components": [ { "type": "adbannerharbor" } ] } ] }
            """));
        app.Load("Ads");
        app.Step();

        string unit5 = AppScenes.AdUnit(5), unit2 = AppScenes.AdUnit(2);
        // The second "initialise" is expected: the components do not share one set-up, and the
        // first finishes its calls before the second begins.
        Assert.Equal(["initialise", $"create {unit5} Top", $"load {unit5}", "initialise", $"create {unit2} BottomRight"], app.Adverts.Calls);
        Assert.Equal(2, app.Adverts.Views.Count);
        // Two views exist but one position is reported, because adbannerharbor creates its view
        // without loading an advert.
        Assert.Equal([BannerPosition.Top], app.World.Status.Banners);
    }

    [Fact]
    public void BannerAdsUnitIsTheDefaultEvenWhenTheSceneTriesToSetIt()
    {
        using var app = AppScenes.Harness(("Ads", """
            { "objects": [ { "name": "Banner", "components": [ { "type": "BannerAd", "fields": { "adUnitId": "ca-app-pub-9999999999999999/9999999999" } } ] } ] }
            """));
        app.Load("Ads");
        app.Step();

        Assert.Equal(AppScenes.AdUnit(4), Assert.Single(app.Adverts.Views).AdUnitId);
        // The scene's value is reported as an error and not applied, so the unit from the settings
        // stands.
        Assert.Contains(app.Errors, e => e.Contains("'adUnitId' is private and not stored", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MainSceneHidesTheButtonAndLogsOnlyWhenInitialisationCompletes(bool hasButton)
    {
        // The comma belongs to the fragment, so the scene stays valid JSON when there is no
        // button.
        var button = hasButton ? """{ "name": "Button", "components": [] },""" : "";
        using var app = AppScenes.Harness(("Main", $$"""
            { "objects": [ {{button}} { "name": "Setup", "components": [ { "type": "MainScene" } ] } ] }
            """));
        app.Load("Main");

        app.Step();
        Assert.Equal(["initialise"], app.Adverts.Calls);
        Assert.Empty(app.Adverts.Views);
        Assert.Empty(app.Log);
        if (hasButton)
            Assert.False(app.Object("Button").IsActive);

        // Completion comes on the frame after the call.
        app.Step();
        Assert.Equal(["Advertising service initialised."], app.Infos);
        app.Step(3);
        // Three more frames must not repeat the line.
        Assert.Single(app.Infos);
        Assert.Empty(app.Errors);
    }
}
