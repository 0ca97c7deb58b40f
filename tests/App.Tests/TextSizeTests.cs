using Easel.Desktop;
using Easel.Desktop.Drawing;

namespace Easel.App.Tests;

// What a small window still shows: every label, caption and field of every shipped scene, shown or
// kept hidden for later, at its place in the window's arrangement.
[Collection(ClassWideStateCollection.Name)]
public class TextSizeTests
{
    [Theory]
    // A landscape 800 x 600 window is laid out wide; the same screen turned, portrait.
    [InlineData(800, 600, Arrangement.Wide)]
    [InlineData(600, 800, Arrangement.Portrait)]
    public void NoShippedSceneDrawsTextUnderTenPixelsInASmallWindow(int width, int height, Arrangement arrangement)
    {
        var letterbox = Letterbox.For(width, height);
        Assert.Equal(arrangement, letterbox.Arrangement);
        var library = ShippedScenes.Library();
        var small = new List<string>();
        foreach (var name in library.Names)
        {
            ClassWideState.Reset();
            using var app = AppScenes.Harness(library);
            app.World.Arrangement = arrangement;
            app.Load(name);
            app.Step(3);
            // An object with no room on the screen (a place's inner screen keeps its own controls so) draws nothing.
            foreach (var sceneObject in app.World.Scenes.Objects.Where(o => o.ScreenRect.Width > 0 && o.ScreenRect.Height > 0))
            {
                foreach (var component in sceneObject.Components)
                {
                    if (TextSizes.Of(component, sceneObject.ScreenRect) is { } size && letterbox.Pixels(size) < TextSizes.SmallestPixels)
                        small.Add($"{name}: {sceneObject.Name} ({component.GetType().Name}) {letterbox.Pixels(size)} px");
                }
            }
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
