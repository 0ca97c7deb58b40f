using Easel.Assets;
using Easel.Engine.Services;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// The shipped scenes step their set-ups (the pause control registers), so they share the class-wide state.
[Collection(ClassWideStateCollection.Name)]
public class ShippedScenesTests
{
    public ShippedScenesTests() => ClassWideState.ResetForTests();

    [Fact]
    public void EveryShippedSceneLoadsAndSetsUpWithoutADataError()
    {
        var library = ShippedScenes.Library();
        foreach (var name in library.Names)
        {
            using var app = ShippedScenes.Harness(AppScenes.ShippedSettings, library: library);
            app.Load(name);
            app.Step(3);
            Assert.True(app.Errors.Count == 0, $"{name}: {string.Join("; ", app.Errors)}");
        }
    }

    // Banners from earlier screens stay where they are (some are never destroyed), so no screen may
    // put anything a person sees or taps on, or right against, any banner position the app uses.
    [Fact]
    public void EveryShippedSceneKeepsTheBannerPositionsFree()
    {
        const float clearance = 8;
        BannerPosition[] used = [BannerPosition.Top, BannerPosition.Bottom, BannerPosition.BottomLeft, BannerPosition.BottomRight];
        var library = ShippedScenes.Library();
        var crowded = new List<string>();
        foreach (var name in library.Names)
        {
            ClassWideState.ResetForTests();
            using var app = AppScenes.Harness(library);
            app.Load(name);
            app.Step(3);
            foreach (var shown in app.World.Scenes.Objects.Where(Shows))
            {
                var rect = shown.ScreenRect;
                foreach (var position in used)
                {
                    if (rect.Near(BannerView.RectAt(position), clearance))
                        crowded.Add($"{name}: {shown.Name} {rect} against the {position} banner");
                }
            }
        }
        Assert.True(crowded.Count == 0, string.Join("\n", crowded));
    }

    private static bool Shows(SceneObject sceneObject) =>
        sceneObject.IsActive && sceneObject.Components.Any(component => component switch
        {
            Label label => label.Text.Length > 0,
            Button or TextField or RawImageView or ImageView => true,
            _ => false,
        });

    [Fact]
    public void TheBuildListNamesOnlyShippedScenesOnceEachWithTheMainSceneFirst()
    {
        var library = ShippedScenes.Library();

        Assert.Equal("Main", library.BuildList[0]);
        Assert.All(library.BuildList, name => Assert.True(library.Contains(name), $"{name} is not shipped"));
        Assert.Equal(library.BuildList.Count, library.BuildList.Distinct().Count());
        // Every model screen is in the build, so that the menus and the random ranges can reach it.
        Assert.Equal(45, library.BuildList.Count(ShippedScenes.IsModelScreen));
    }
}
