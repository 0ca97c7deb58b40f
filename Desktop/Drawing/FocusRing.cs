using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>The ring around a button that has the keyboard's focus, the screen's and the host's alike.</summary>
internal static class FocusRing
{
    /// <summary>Draws the ring just outside <paramref name="box"/> (window pixels).</summary>
    public static void Around(Rectangle box, DrawContext context)
    {
        var ring = MathF.Max(2, context.Letterbox.Scale * 3);
        var around = new Rectangle(box.X - ring, box.Y - ring, box.Width + 2 * ring, box.Height + 2 * ring);
        Raylib.DrawRectangleRoundedLinesEx(around, 0.3f, 8, ring, Palette.FocusRing);
    }
}
