using Easel.Assets;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// The pixels of seeded paints, as the painter made them before it kept its buffers: the first paint,
// and the third, the first made in the memory of an earlier picture.
[Collection(ClassWideStateCollection.Name)]
public class RandomPictureFixtureTests
{
    [Fact]
    public void SeededPaintsGiveTheFixturesPixels()
    {
        ClassWideState.Reset();
        using var app = AppScenes.Harness(ShippedScenes.Library());
        app.Load("RandomPicture");
        var painter = app.Get<RandomAnimeGirlGenerator>("Painter");
        // Wider than a vector step and not a multiple of one, so that both paths are in it.
        (painter.textureWidth, painter.textureHeight) = (21, 5);
        app.Step();
        app.World.Rng.Seed(20270104);

        var pictures = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            app.Tap("PaintButton");
            pictures.Add(Convert.ToHexString(app.Get<ImageView>("Picture").Sprite!.Texture.Pixels));
        }

        var fixture = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "RandomPicture.seeded.txt"));
        Assert.Equal([fixture[0], fixture[1]], [pictures[0], pictures[2]]);
    }
}
