using System.Numerics;

namespace Easel.Assets;

public sealed class moveobjectbytiltingphone : Behaviour
{
    // A step per frame, not per second: the motion follows the frame rate.
    protected override void OnFrame()
    {
        var tilt = World.Input.Accelerometer;
        World.Status.ShowTilt(tilt);
        Object.MoveLocal(new Vector3(2 * tilt.X, 2 * tilt.Y, 0));
    }
}
