using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>"Paused" on a dark pill, in a free place of the screen, while the app is paused.</summary>
internal static class PausedMark
{
    private const float Width = 150;
    private const float Height = 46;
    private static readonly Color Fill = new(28, 28, 34, 255);

    /// <summary>Where the pill goes: a free place near the middle, else just above the bottom banners.</summary>
    public static LayoutRect Place(World world, IReadOnlyList<LayoutRect> alsoTaken)
    {
        var taken = ScreenSpace.Taken(world);
        taken.AddRange(alsoTaken);
        return ScreenSpace.FreeSpot(world.Arrangement, Width, Height, taken)
            ?? new LayoutRect((ScreenSpace.Size(world).X - Width) / 2, ScreenSpace.FreeBottom(world.Arrangement) - Height, Width, Height);
    }

    public static void Draw(LayoutRect place, DrawContext context)
    {
        var box = context.Letterbox.ToWindow(place);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, Fill);
        var font = context.Fonts.At(context.Letterbox.Pixels(24));
        TextPainter.DrawIn(font, "Paused", box, 0.5f, Color.White);
    }
}
