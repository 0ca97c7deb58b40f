using System.Numerics;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>Text at window pixels, in a font loaded at the size drawn, so that it stays sharp.</summary>
internal static class TextPainter
{
    public static Vector2 Measure(Font font, string text) => Raylib.MeasureTextEx(font, text, font.BaseSize, 0);

    public static void Draw(Font font, string text, Vector2 at, Color colour) =>
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), font.BaseSize, 0, colour);

    /// <summary>Text centred vertically in <paramref name="box"/>, placed by <paramref name="across"/> (0 left, 0.5 centre, 1 right).</summary>
    public static void DrawIn(Font font, string text, Rectangle box, float across, Color colour, float padding = 0)
    {
        var size = Measure(font, text);
        var x = box.X + padding + (box.Width - 2 * padding - size.X) * across;
        var y = box.Y + (box.Height - size.Y) / 2;
        Draw(font, text, new Vector2(x, y), colour);
    }
}
