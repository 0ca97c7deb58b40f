/*
 * Draws both marks directly in window pixels, keeping no state between calls, so the caller passes
 * current values for each frame.
 */
using System.Globalization;
using System.Numerics;
using Easel.Desktop.Text;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>The host's small marks over the scene: the tilt readout and the network activity spinner.</summary>
internal static class StatusMarks
{
    private const int ReadoutPixels = 12;
    private static readonly Color ReadoutFill = new(0, 0, 0, 110);

    public static void DrawTilt(Vector3 reading, Fonts fonts)
    {
        var font = fonts.At(ReadoutPixels);
        var text = string.Create(CultureInfo.InvariantCulture, $"tilt x {reading.X:+0.0;-0.0;0.0} y {reading.Y:+0.0;-0.0;0.0}");
        var size = TextPainter.Measure(font, text);
        // Text ends 8 pixels from the right and 6 from the bottom; the backing's 4 and 2 pixel
        // padding leaves 4 clear on both sides.
        var at = new Vector2(Raylib.GetScreenWidth() - size.X - 8, Raylib.GetScreenHeight() - size.Y - 6);
        Raylib.DrawRectangleRec(new Rectangle(at.X - 4, at.Y - 2, size.X + 8, size.Y + 4), ReadoutFill);
        TextPainter.Draw(font, text, at, Color.White);
    }

    public static void DrawNetwork(int inFlight, double timeSeconds)
    {
        if (inFlight <= 0)
            return;
        var centre = new Vector2(16, 16);
        // One turn a second: 2.25 s gives 810 % 360 = 90 degrees. Reducing as a double, before the
        // cast, keeps motion smooth at large times.
        var start = (float)(timeSeconds * 360 % 360);
        Raylib.DrawCircleV(centre, 11, ReadoutFill);
        Raylib.DrawRing(centre, 5, 8, start, start + 270, 24, Color.White);
    }
}
