using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

public class PictureFitTests
{
    [Theory]
    // A model screen's square area: a tall and a wide answer fill one side and are centred across the other.
    [InlineData(40, 186, 460, 460, 512, 768, false, 116.667f, 186, 306.667f, 460)]
    [InlineData(40, 186, 460, 460, 768, 512, false, 40, 262.667f, 460, 306.667f)]
    [InlineData(40, 186, 460, 460, 512, 512, false, 40, 186, 460, 460)]
    // A small picture is made as large as fits.
    [InlineData(0, 0, 100, 50, 2, 2, false, 25, 0, 50, 50)]
    // At its own size where that fits, centred; scaled down, shape kept, where it does not.
    [InlineData(14, 176, 512, 512, 256, 256, true, 142, 304, 256, 256)]
    [InlineData(14, 176, 512, 512, 512, 512, true, 14, 176, 512, 512)]
    [InlineData(20, 76, 660, 666, 1024, 512, true, 20, 244, 660, 330)]
    // Nothing to fit: an empty rect at the area's centre.
    [InlineData(0, 0, 100, 100, 0, 10, false, 50, 50, 0, 0)]
    [InlineData(0, 0, 0, 100, 10, 10, false, 0, 50, 0, 0)]
    public void APictureGoesInsideItsAreaWithItsShapeKeptAndCentred(
        float x, float y, float width, float height, int pictureWidth, int pictureHeight, bool atMostOwnSize,
        float fittedX, float fittedY, float fittedWidth, float fittedHeight)
    {
        var fitted = PictureFit.Inside(new LayoutRect(x, y, width, height), pictureWidth, pictureHeight, atMostOwnSize);

        Assert.Equal(fittedX, fitted.X, 0.01f);
        Assert.Equal(fittedY, fitted.Y, 0.01f);
        Assert.Equal(fittedWidth, fitted.Width, 0.01f);
        Assert.Equal(fittedHeight, fitted.Height, 0.01f);
    }
}
