/*
 * Checks that a texture is listed in `World.Status.TexturesLetGo` for just the frame in which the
 * last view showing it stops doing so. Each test loads a scene of picture views through `Loaded`,
 * assigns textures, and steps once so that they count as shown. It then replaces, moves or
 * destroys something and reads the list after the next frame.
 */
using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

// The frame that leaves a texture shown by no view says so in the status, for the host to release
// its GPU copy then, without waiting for the collector.
public sealed class TextureLetGoTests
{
    private const string TwoPictures = """
        { "objects": [
            { "name": "Left", "components": [ { "type": "RawImageView" } ] },
            { "name": "Right", "components": [ { "type": "RawImageView" } ] },
            { "name": "Icon", "components": [ { "type": "ImageView" } ] }
        ] }
        """;

    private const string Empty = """{ "objects": [ { "name": "Nothing", "components": [ { "type": "Label" } ] } ] }""";

    [Fact]
    public void LeavingAScreenLetsGoOfEveryTextureItsViewsShowed()
    {
        using var app = Loaded();
        Texture left = new(4, 4), right = new(4, 4), icon = new(4, 4);
        app.Image("Left").Texture = left;
        app.Image("Right").Texture = right;
        app.Get<ImageView>("Icon").Sprite = Sprite.Whole(icon);
        // The textures have to be shown for a frame first; only then can leaving the scene let go
        // of them.
        app.Step();
        Assert.Empty(app.World.Status.TexturesLetGo);

        // The frame at whose end the scene changes.
        app.Load("Empty");

        // Sorted by identity, so the test does not depend on the order in which the views are gone
        // through.
        Assert.Equal([left, right, icon], app.World.Status.TexturesLetGo.OrderBy(t => t == left ? 0 : t == right ? 1 : 2));
        // Being let go is only a notice: the texture itself stays usable.
        Assert.False(left.IsDestroyed);
        app.Step();
        Assert.Empty(app.World.Status.TexturesLetGo);
    }

    [Fact]
    public void AReplacedPictureIsLetGoUnlessAnotherViewStillShowsIt()
    {
        using var app = Loaded();
        Texture first = new(4, 4), shared = new(4, 4);
        app.Image("Left").Texture = first;
        app.Image("Right").Texture = shared;
        app.Step();

        // Now both views show `shared`, so only `first` has lost its last view.
        app.Image("Left").Texture = shared;
        app.Step();
        Assert.Equal([first], app.World.Status.TexturesLetGo);

        // Destroying one view is not enough while Left still shows the texture; clearing Left
        // below is.
        app.World.Destroy(app.Object("Right"));
        app.Step();
        Assert.Empty(app.World.Status.TexturesLetGo);

        app.Image("Left").Texture = null;
        app.Step();
        Assert.Equal([shared], app.World.Status.TexturesLetGo);
    }

    [Fact]
    public void APictureMovedToAnotherViewInTheSameFrameIsKept()
    {
        using var app = Loaded();
        var picture = new Texture(4, 4);
        app.Image("Left").Texture = picture;
        app.Step();

        // Between these two lines no view shows the picture, so the outcome must be judged at the
        // frame's end, not at each assignment.
        app.Image("Left").Texture = null;
        app.Image("Right").Texture = picture;
        app.Step();

        Assert.Empty(app.World.Status.TexturesLetGo);
    }

    [Fact]
    public void APictureGivenToADestroyedViewIsNeverCountedAsShown()
    {
        using var app = Loaded();
        var view = app.Image("Left");
        var picture = new Texture(4, 4);
        app.World.Destroy(app.Object("Left"));
        app.Step();

        // If this assignment were counted, the dead view would hold the picture for good, and
        // clearing Right would not let it go.
        view.Texture = picture;
        app.Image("Right").Texture = picture;
        app.Step();
        app.Image("Right").Texture = null;
        app.Step();

        Assert.Equal([picture], app.World.Status.TexturesLetGo);
    }

    /// <summary>
    /// Registers both scenes, so that a test can leave the pictures for the empty one. The caller
    /// disposes the harness.
    /// </summary>
    private static AppHarness Loaded()
    {
        var app = Scenes.Harness(("Pictures", TwoPictures), ("Empty", Empty));
        app.Load("Pictures");
        app.Step(2);
        return app;
    }
}
