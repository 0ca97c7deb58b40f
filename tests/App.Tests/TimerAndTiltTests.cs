/*
 * Checks two small toy components, the timer label and the object moved by tilting, in scenes
 * written inline. Each test loads its scene, steps the world by a chosen number of frames and
 * frame length, and compares the label or position with a sum worked out by hand.
 */
using System.Numerics;

namespace Easel.App.Tests;

public class TimerAndTiltTests
{
    /// <summary>
    /// The minutes, seconds and label text set here must never show: the expected labels count from
    /// zero, whatever the scene holds.
    /// </summary>
    private const string TimerScene = """
        { "objects": [
            { "name": "Clock", "components": [ { "type": "Label", "fields": { "Text": "scene text" } } ] },
            { "name": "Timer", "components": [ { "type": "timer",
                "fields": { "label": "Clock", "minutes": 42, "seconds": 17, "miliseconds": 3 } } ] } ] }
        """;

    // One big frame each, so that the float sum is the time itself.
    [Theory]
    [InlineData(59.9, "Time= 0:59")]
    [InlineData(60, "Time= 1:0")]
    [InlineData(65.5, "Time= 1:5")]
    [InlineData(3725, "Time= 62:5")]
    public void TheLabelShowsWholeMinutesAndSecondsWithoutLeadingZeros(double elapsedSeconds, string expected)
    {
        using var app = AppScenes.Harness(("Game", TimerScene));
        app.Load("Game");

        // Minutes do not roll over into hours: 3725 s is 62 × 60 + 5, shown as 62:5. Fractions are
        // cut, not rounded, so 59.9 stays 0:59.
        app.Step(1, elapsedSeconds);

        Assert.Equal(expected, app.Label("Clock"));
        Assert.Empty(app.Log);
    }

    [Fact]
    public void TheCountAddsUpFrameByFrameAndStandsStillAtTimeScaleZero()
    {
        using var app = AppScenes.Harness(("Game", TimerScene));
        app.Load("Game");
        // 90 frames of 0.5 s make 45 s, and halves add up exactly in binary. The 40 frames after
        // the standstill add 20 s, so 65 s shows as 1:5.
        app.Step(90, 0.5);
        Assert.Equal("Time= 0:45", app.Label("Clock"));

        app.World.Clock.TimeScale = 0;
        app.Step(100, 0.5);
        Assert.Equal("Time= 0:45", app.Label("Clock"));

        app.World.Clock.TimeScale = 1;
        app.Step(40, 0.5);
        Assert.Equal("Time= 1:5", app.Label("Clock"));
    }

    [Fact]
    public void WithoutALabelTheTimerRunsAndShowsNothing()
    {
        using var app = AppScenes.Harness(("Game", AppScenes.OneObject("Timer", "timer")));
        app.Load("Game");

        app.Step(10, 1);

        Assert.Empty(app.Log);
    }

    /// <summary>
    /// The step is twice x and y, turned by the object's rotation; z has no effect. At 90 degrees a
    /// tilt of (0, -1) becomes (0, -2) along the object's own axes, which is (2, 0) in the world.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -1, 0, 0)]
    [InlineData(0, 0, -1, 0, 0, -2)]
    [InlineData(0, 0.25, 0, 0, 0.5, 0)]
    [InlineData(0, -0.5, 0.5, 0, -1, 1)]
    [InlineData(90, 0.25, 0, 0, 0, 0.5)]
    [InlineData(90, 0, -1, 0, 2, 0)]
    [InlineData(180, 0.5, 0, 0, -1, 0)]
    public void EachFrameMovesTheObjectTwiceTheTiltAlongItsOwnAxes(float rotationDegrees, float x, float y, float z, float stepX, float stepY)
    {
        using var app = AppScenes.Harness(("Toy", AppScenes.OneObject("Mover", "moveobjectbytiltingphone")));
        app.Load("Toy");
        var mover = app.Object("Mover");
        mover.RotationDegrees = rotationDegrees;
        app.World.Input.Accelerometer = new Vector3(x, y, z);

        app.Step(3);

        // Three frames give three steps. Four decimals leave room for the rounding that the
        // rotation brings in.
        Assert.Equal(3 * stepX, mover.Position.X, 4);
        Assert.Equal(3 * stepY, mover.Position.Y, 4);
        Assert.Equal(0, mover.Position.Z);
    }
}
