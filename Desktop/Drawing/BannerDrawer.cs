using Easel.Engine.Services;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// The status's banners at their positions, the standard size, each showing our house advert; a view
/// that holds no advert is not among them and draws nothing, as on a phone before its advert arrives.
/// </summary>
internal static class BannerDrawer
{
    private static readonly Color HouseFill = new(250, 214, 92, 255);
    private static readonly Color HouseInk = new(60, 40, 8, 255);

    public static void DrawAll(FrameStatus status, DrawContext context)
    {
        foreach (var position in status.Banners)
            Draw(position, context);
    }

    private static void Draw(BannerPosition position, DrawContext context)
    {
        var box = context.Letterbox.ToWindow(BannerView.RectAt(position, context.Letterbox.Arrangement));
        Raylib.DrawRectangleRec(box, HouseFill);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1, context.Letterbox.Scale), HouseInk);
        // Sized by the box, which is smaller in the wide arrangement.
        var font = context.Fonts.At(Math.Max(1, (int)MathF.Round(box.Height * 0.4f)));
        TextPainter.DrawIn(font, "Easel \u2014 pictures from your words", box, 0.5f, HouseInk);
    }
}
