/*
 * Paints random pictures on the shipped scene and checks their pixels against a formula: hue grows
 * with x, saturation with y, and brightness is drawn at random between 0.7 and 1. Open loads the
 * scene and sets the size on the painter, and Paint taps the button and returns the sprite on
 * show. Scripted draws make exact comparison possible, while the tests without a script check only
 * what holds for any draw.
 */
using Easel.Assets;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// The random picture: one brightness draw per pixel in row order over a hue and saturation field.
[Collection(ClassWideStateCollection.Name)]
public class RandomPictureTests
{
    /// <summary>
    /// The size is set between loading and the first step, and the painter keeps reading these
    /// fields, as the test with width 0 relies on.
    /// </summary>
    private static AppHarness Open(int width = 256, int height = 256)
    {
        ClassWideState.Reset();
        var app = AppScenes.Harness(ShippedScenes.Library());
        app.Load("RandomPicture");
        var painter = app.Get<RandomAnimeGirlGenerator>("Painter");
        painter.textureWidth = width;
        painter.textureHeight = height;
        app.Step();
        return app;
    }

    /// <summary>
    /// Returns whatever the view shows after the tap, so a failed painting gives back the earlier
    /// sprite.
    /// </summary>
    private static Sprite Paint(AppHarness app)
    {
        app.Tap("PaintButton");
        return app.Get<ImageView>("Picture").Sprite!;
    }

    // Draws that run 0, 1/n, 2/n, ... in pixel order, so that each pixel's value tells its place in the order.
    private static double[] Ramp(int count) => [.. Enumerable.Range(0, count).Select(i => (double)i / (count - 1))];

    /// <summary>
    /// Maps a draw of 0 to 0.7 and a draw of 1 to 1. It is rounded to float only at the end, which
    /// matters because the pixels are compared exactly.
    /// </summary>
    private static float Value(double unit) => (float)(0.7f + unit * (1.0f - 0.7f));

    [Fact]
    public void TheDefaultPictureIs256SquareAndItsSpriteCoversItWithThePivotAtTheCentre()
    {
        using var app = Open();
        var sprite = Paint(app);

        Assert.Equal((256, 256), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new LayoutRect(0, 0, 256, 256), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100, sprite.PixelsPerUnit);
        Assert.True(sprite.Texture.Mipmaps);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Sides that differ would expose swapped axes. In the 3 by 2 picture the draws are 0, 0.2 and
    /// so on up to 1; pixel (1, 1) has index 4 and takes 0.8, so its hue is 1/3, its saturation 1/2
    /// and its brightness 0.94.
    /// </summary>
    [Theory]
    [InlineData(256, 256)]
    [InlineData(300, 100)]
    [InlineData(3, 2)]
    public void EveryPixelIsTheHsvColourOfItsPlaceWithOneDrawEachInRowOrder(int width, int height)
    {
        using var app = Open(width, height);
        var draws = Ramp(width * height);
        app.World.Rng.Script(draws);
        var texture = Paint(app).Texture;

        Assert.Equal((width, height), (texture.Width, texture.Height));
        // The expected colours go through a Texture as well, so that both sides undergo the same
        // conversion when stored.
        var expected = new Texture(width, height);
        var colours = new Colour[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                colours[y * width + x] = Colour.FromHsv((float)x / width, (float)y / height, Value(draws[y * width + x]));
        }
        expected.SetPixels(colours);
        Assert.Equal(expected.Pixels, texture.Pixels);
        // Exactly one draw a pixel: the next draw is a fresh one, not a scripted leftover.
        app.World.Rng.Script(0.25);
        Assert.Equal(0.25f, app.World.Rng.Range(0f, 1f));
    }

    /// <summary>
    /// Saturation is y / 256, hence 0 in the bottom row, where all channels are equal. Hue is x /
    /// 256, hence 0 in the left column, where red leads and green equals blue.
    /// </summary>
    [Fact]
    public void TheBottomRowIsGreyTheLeftColumnRedTintedAndTheTopRowShortOfFullSaturation()
    {
        using var app = Open();
        var texture = Paint(app).Texture;

        for (var x = 0; x < 256; x++)
        {
            var grey = texture.GetPixel(x, 0);
            // The lowest brightness, 0.7 of 255, is 178.5, so 178 allows for rounding either way.
            Assert.True(grey.R == grey.G && grey.G == grey.B && grey.R >= 178 / 255f && grey.A == 1, $"({x}, 0) is {grey}");
        }
        for (var y = 0; y < 256; y++)
        {
            var left = texture.GetPixel(0, y);
            Assert.True(left.R >= 178 / 255f && left.G == left.B && left.G <= left.R, $"(0, {y}) is {left}");
        }
        // Saturation 255/256 leaves v/256 in the weakest channel: never 0 with v from 0.7.
        for (var x = 0; x < 256; x++)
        {
            var top = texture.GetPixel(x, 255);
            Assert.True(MathF.Min(top.R, MathF.Min(top.G, top.B)) > 0, $"({x}, 255) is {top}");
        }
    }

    [Fact]
    public void TwoPicturesDifferOnlyInBrightness()
    {
        using var app = Open(64, 32);
        var first = Paint(app).Texture;
        var second = Paint(app).Texture;

        Assert.NotSame(first, second);
        Assert.NotEqual(first.Pixels, second.Pixels);
        // Starts at row 8, where saturation reaches 8/32. In paler rows the channels lie so close
        // together that rounding would disturb the hue worked back from them.
        for (var y = 8; y < 32; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var (a, b) = (Hue(first.GetPixel(x, y)), Hue(second.GetPixel(x, y)));
                // Hue is a circle from 0 to 1, so 0.995 and 0.005 are neighbours: they differ by
                // 0.99, which is 0.01 away from 1 and passes the second test.
                Assert.True(Math.Abs(a.Hue - b.Hue) < 0.02 || Math.Abs(Math.Abs(a.Hue - b.Hue) - 1) < 0.02, $"hue at ({x}, {y})");
                Assert.True(Math.Abs(a.Saturation - b.Saturation) < 0.02, $"saturation at ({x}, {y})");
            }
        }
    }

    /// <summary>
    /// The width is changed after a good picture is on show, so the failing tap must add one error
    /// line and leave that same sprite in place.
    /// </summary>
    [Fact]
    public void ASizeBelowOnePixelIsAnErrorLineAndTheShownPictureStays()
    {
        using var app = Open(8, 8);
        var shown = Paint(app);
        app.Get<RandomAnimeGirlGenerator>("Painter").textureWidth = 0;

        Assert.Same(shown, Paint(app));
        Assert.Single(app.Errors);
    }

    /// <summary>
    /// Works hue and saturation back from a colour: the strongest channel picks the third of the
    /// circle, the other two the place in it. Adding 6 before the remainder keeps reds that lean to
    /// blue positive: (1, 0, 0.5) gives 5.5, or 0.917 of the circle. Grey has no hue and returns 0.
    /// A black pixel would divide by zero, but brightness here starts at 0.7.
    /// </summary>
    private static (float Hue, float Saturation) Hue(Colour c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        float hue = delta == 0 ? 0
            : max == c.R ? ((c.G - c.B) / delta + 6) % 6
            : max == c.G ? (c.B - c.R) / delta + 2
            : (c.R - c.G) / delta + 4;
        return (hue / 6, delta / max);
    }
}
