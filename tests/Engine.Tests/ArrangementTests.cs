using Easel.Engine.Core;

namespace Easel.Engine.Tests;

// Which layout a window of a given size gets: wide once it is at least 1.2 times as wide as tall.
public class ArrangementTests
{
    [Theory]
    [InlineData(540, 960, Arrangement.Portrait)]
    [InlineData(800, 800, Arrangement.Portrait)]
    [InlineData(1199, 1000, Arrangement.Portrait)]
    [InlineData(1200, 1000, Arrangement.Wide)]
    [InlineData(960, 800, Arrangement.Wide)]
    [InlineData(1296, 1080, Arrangement.Wide)]
    [InlineData(1440, 1200, Arrangement.Wide)]
    [InlineData(1366, 768, Arrangement.Wide)]
    [InlineData(100, 0, Arrangement.Portrait)]
    public void AWindowAtLeastOnePointTwoTimesAsWideAsTallIsLaidOutWide(float width, float height, Arrangement expected) =>
        Assert.Equal(expected, Arrangements.For(width, height));
}
