using System.Globalization;
using System.Numerics;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>While a component moves by the tilt and a tilt key is held: the reading, in a free place towards the bottom right.</summary>
internal static class TiltReadout
{
    private const float Width = 170;
    private const float Height = 32;
    private static readonly Color Fill = new(0, 0, 0, 140);

    /// <summary>The reading to show, or null: no component moves by it, or nothing tilts.</summary>
    public static Vector3? Reading(FrameStatus status) =>
        status.Tilt is { } reading && reading != Vector3.Zero ? reading : null;

    public static LayoutRect Place(World world)
    {
        var width = ScreenSpace.Size(world).X;
        var bottom = ScreenSpace.FreeBottom(world.Arrangement);
        return ScreenSpace.FreeSpot(world.Arrangement, Width, Height, ScreenSpace.Taken(world), new Vector2(width, bottom))
            ?? new LayoutRect(width - Width - ScreenSpace.Clearance, bottom - Height, Width, Height);
    }

    public static void Draw(LayoutRect place, Vector3 reading, DrawContext context)
    {
        var box = context.Letterbox.ToWindow(place);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, Fill);
        var font = context.Fonts.At(context.Letterbox.Pixels(16));
        var text = string.Create(CultureInfo.InvariantCulture, $"tilt x {reading.X:+0.0;-0.0;0.0}  y {reading.Y:+0.0;-0.0;0.0}");
        TextPainter.DrawIn(font, text, box, 0.5f, Color.White);
    }
}
