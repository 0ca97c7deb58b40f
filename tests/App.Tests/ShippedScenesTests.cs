namespace Easel.App.Tests;

public class ShippedScenesTests
{
    [Fact]
    public void EveryShippedSceneLoadsWithoutADataError()
    {
        var library = SceneLibrary.FromFolder(Easel.Assets.AssetsLibrary.ScenesFolder);
        foreach (var name in library.Names)
        {
            using var app = new AppHarness(library, null, Easel.Assets.AssetsLibrary.Assembly);
            app.Load(name);
            Assert.True(app.Errors.Count == 0, $"{name}: {string.Join("; ", app.Errors)}");
        }
    }
}
