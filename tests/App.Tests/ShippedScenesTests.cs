using Easel.Assets;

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
