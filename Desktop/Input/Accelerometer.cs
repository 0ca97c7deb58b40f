using System.Numerics;
using Raylib_cs;

namespace Easel.Desktop.Input;

/// <summary>The arrow keys stand in for tilting the phone: held, each is 1 g along its axis.</summary>
internal static class Accelerometer
{
    public static void Feed(Engine.Focus.Input input)
    {
        static float Axis(KeyboardKey plus, KeyboardKey minus) =>
            (Raylib.IsKeyDown(plus) ? 1f : 0f) - (Raylib.IsKeyDown(minus) ? 1f : 0f);
        input.Accelerometer = new Vector3(Axis(KeyboardKey.Right, KeyboardKey.Left), Axis(KeyboardKey.Up, KeyboardKey.Down), 0);
    }
}
