namespace Easel.Engine.Tests;

public class RngTests
{
    // A unit draw of 1 is the top of a float range but must stay below an integer range's end.
    [Theory]
    [InlineData(0.0, 3, -1f)]
    [InlineData(1.0, 7, 1.5f)]
    public void ScriptedUnitDrawsOfZeroAndOneGiveTheEndsOfEachRange(double unit, int expectedInteger, float expectedFloat)
    {
        var rng = new Rng();
        rng.Script(unit, unit);

        Assert.Equal(expectedInteger, rng.Range(3, 8));
        Assert.Equal(expectedFloat, rng.Range(-1f, 1.5f));
    }
}
