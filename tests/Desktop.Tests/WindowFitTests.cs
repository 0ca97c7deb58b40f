namespace Easel.Desktop.Tests;

// Where the window goes on the monitors present, at first start and when a remembered place is restored.
public sealed class WindowFitTests
{
    [Theory]
    // A landscape work area: wide, nine tenths of it in a 16:10 shape, centred.
    [InlineData(0, 0, 1920, 1200, 96, 60, 1728, 1080)]
    [InlineData(0, 0, 1920, 1080, 182, 54, 1555, 972)]
    [InlineData(1920, 0, 3840, 2160, 2285, 108, 3110, 1944)]
    [InlineData(0, 0, 3440, 1440, 683, 72, 2074, 1296)]
    // A laptop, and its work area below a panel.
    [InlineData(0, 0, 1366, 768, 130, 38, 1106, 691)]
    [InlineData(0, 24, 1366, 744, 147, 61, 1071, 670)]
    // A portrait or square one: the reference size where it fits, centred.
    [InlineData(0, 0, 1080, 1920, 270, 480, 540, 960)]
    [InlineData(0, 0, 1920, 1920, 690, 480, 540, 960)]
    // Else in the layout's proportions: nine tenths of the width or the height decides.
    [InlineData(0, 0, 500, 1600, 25, 400, 450, 800)]
    [InlineData(0, 0, 768, 768, 189, 38, 389, 691)]
    // Smaller than the smallest window: the screen wins where it must.
    [InlineData(0, 0, 200, 200, 32, 0, 135, 200)]
    public void TheFirstWindowIsWideOnALandscapeWorkAreaAndPortraitOnAnother(int areaX, int areaY, int areaWidth, int areaHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new ScreenRect(x, y, width, height), WindowFit.FirstWindow(new ScreenRect(areaX, areaY, areaWidth, areaHeight)));
    }

    // Two monitors side by side: a 1920 x 1080 one and a 1280 x 1024 one to its right.
    private static readonly ScreenRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, 700, 800, 100, 100, 700, 800)]
    [InlineData(2000, 50, 600, 900, 2000, 50, 600, 900)]
    // Larger than the monitor it is on: shrunk to it.
    [InlineData(10, 10, 4000, 3000, 0, 0, 1920, 1080)]
    // Off every monitor: back onto the fallback one, at its nearest corner.
    [InlineData(9000, 9000, 600, 500, 1320, 580, 600, 500)]
    [InlineData(-5000, -300, 600, 500, 0, 0, 600, 500)]
    // Across the edge, mostly on the second: wholly onto the second.
    [InlineData(1800, 100, 600, 500, 1920, 100, 600, 500)]
    // Hanging off the bottom of the first: moved up.
    [InlineData(300, 900, 600, 500, 300, 580, 600, 500)]
    // Smaller than a person can make it: the smallest window.
    [InlineData(100, 100, 50, 60, 100, 100, 135, 240)]
    public void ARememberedWindowIsKeptWholeOnTheMonitorItOverlapsMost(int rememberedX, int rememberedY, int rememberedWidth, int rememberedHeight, int x, int y, int width, int height)
    {
        var remembered = new ScreenRect(rememberedX, rememberedY, rememberedWidth, rememberedHeight);
        Assert.Equal(new ScreenRect(x, y, width, height), WindowFit.Restore(remembered, TwoMonitors, fallback: 0));
    }
}
