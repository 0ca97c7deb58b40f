using Easel.Assets;
using Easel.Engine.Services;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// The shipped scenes step their set-ups (the pause control registers), so they share the class-wide state.
[Collection(ClassWideStateCollection.Name)]
public class ShippedScenesTests
{
    public ShippedScenesTests() => ClassWideState.Reset();

    [Fact]
    public void EveryShippedSceneLoadsAndSetsUpWithoutADataErrorAndGivesItsTitleToTheStatus()
    {
        var library = ShippedScenes.Library();
        foreach (var name in library.Names)
        {
            using var app = ShippedScenes.Harness(AppScenes.ShippedSettings, library: library);
            app.Load(name);
            app.Step(3);
            Assert.True(app.Errors.Count == 0, $"{name}: {string.Join("; ", app.Errors)}");
            // The window's title comes from the status alone: every screen's heading is marked as its title.
            Assert.Equal(app.World.Scenes.Find("Title")?.Get<Label>()?.Text, app.World.Status.Title);
        }
    }

    // Banners from earlier screens stay where they are (some are never destroyed), so no screen may
    // put anything a person sees or taps on, or right against, any banner position the app uses; nor
    // may two things it shows overlap, or one leave the layout, in either arrangement.
    [Theory]
    [InlineData(Arrangement.Portrait)]
    [InlineData(Arrangement.Wide)]
    public void EveryShippedSceneKeepsTheBannerPositionsFreeAndItsControlsApart(Arrangement arrangement)
    {
        const float clearance = 8;
        BannerPosition[] used = [BannerPosition.Top, BannerPosition.Bottom, BannerPosition.BottomLeft, BannerPosition.BottomRight];
        var size = Arrangements.Size(arrangement);
        var library = ShippedScenes.Library();
        var crowded = new List<string>();
        foreach (var name in library.Names)
        {
            ClassWideState.Reset();
            using var app = AppScenes.Harness(library);
            app.World.Arrangement = arrangement;
            app.Load(name);
            app.Step(3);
            var shown = app.World.Scenes.Objects.Where(Shows).ToList();
            foreach (var thing in shown)
            {
                var rect = thing.ScreenRect;
                foreach (var position in used)
                {
                    if (rect.Near(BannerView.RectAt(position, arrangement), clearance))
                        crowded.Add($"{name}: {thing.Name} {rect} against the {position} banner");
                }
                if (rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > size.X || rect.Bottom > size.Y)
                    crowded.Add($"{name}: {thing.Name} {rect} leaves the layout");
            }
            for (var i = 0; i < shown.Count; i++)
            {
                for (var j = i + 1; j < shown.Count; j++)
                {
                    if (shown[i].ScreenRect.Near(shown[j].ScreenRect) && !IsPictureHint(shown[i], shown[j]) && !IsPictureHint(shown[j], shown[i]))
                        crowded.Add($"{name}: {shown[i].Name} {shown[i].ScreenRect} overlaps {shown[j].Name} {shown[j].ScreenRect}");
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

    // A picture area's hint lies under the picture and goes once one shows.
    private static bool IsPictureHint(SceneObject hint, SceneObject picture) =>
        hint.Components.All(component => component is Label) &&
        (picture.Get<RawImageView>() is not null || picture.Get<ImageView>() is not null) &&
        (Contains(picture.ScreenRect, hint.ScreenRect) || Contains(hint.ScreenRect, picture.ScreenRect));

    private static bool Contains(LayoutRect outer, LayoutRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Bottom <= outer.Bottom;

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
