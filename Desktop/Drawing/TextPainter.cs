using System.Numerics;
using Easel.Desktop.Text;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>Text at window pixels, in a font baked at the size drawn, so that it stays sharp.</summary>
internal static class TextPainter
{
    public static Vector2 Measure(PixelFont font, string text) => font.Measure(text);

    public static void Draw(PixelFont font, string text, Vector2 at, Color colour) => font.Draw(text, at, colour);

    /// <summary>Text centred vertically in <paramref name="box"/>, placed by <paramref name="across"/> (0 left, 0.5 centre, 1 right).</summary>
    public static void DrawIn(PixelFont font, string text, Rectangle box, float across, Color colour, float padding = 0)
    {
        var size = Measure(font, text);
        var x = box.X + padding + (box.Width - 2 * padding - size.X) * across;
        var y = box.Y + (box.Height - size.Y) / 2;
        Draw(font, text, new Vector2(x, y), colour);
    }
}
