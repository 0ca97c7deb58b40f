using Easel.Engine.Core;
using Easel.Engine.Services;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// Banner views at their positions, the standard size: a loaded one shows our house advert, one
/// still waiting a plain frame.
/// </summary>
internal static class BannerDrawer
{
    private static readonly Color HouseFill = new(250, 214, 92, 255);
    private static readonly Color HouseInk = new(60, 40, 8, 255);
    private static readonly Color Empty = new(255, 255, 255, 150);

    public static void DrawAll(IAdverts adverts, DrawContext context)
    {
        foreach (var view in adverts.Views)
        {
            if (!view.IsDestroyed)
                Draw(view, context);
        }
    }

    public static LayoutRect Place(BannerPosition position)
    {
        const float w = BannerView.StandardWidth, h = BannerView.StandardHeight;
        const float right = LayoutRect.ReferenceWidth - w, bottom = LayoutRect.ReferenceHeight - h, centre = right / 2;
        return position switch
        {
            BannerPosition.Top => new(centre, 0, w, h),
            BannerPosition.TopLeft => new(0, 0, w, h),
            BannerPosition.TopRight => new(right, 0, w, h),
            BannerPosition.BottomLeft => new(0, bottom, w, h),
            BannerPosition.BottomRight => new(right, bottom, w, h),
            _ => new(centre, bottom, w, h),
        };
    }

    private static void Draw(BannerView view, DrawContext context)
    {
        var box = context.Letterbox.ToWindow(Place(view.Position));
        if (!view.IsLoaded)
        {
            Raylib.DrawRectangleRec(box, Empty);
            Raylib.DrawRectangleLinesEx(box, 1, Palette.FieldEdge);
            return;
        }
        Raylib.DrawRectangleRec(box, HouseFill);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1, context.Letterbox.Scale), HouseInk);
        var font = context.Fonts.At(context.Letterbox.Pixels(20));
        TextPainter.DrawIn(font, "Easel \u2014 pictures from your words", box, 0.5f, HouseInk);
    }
}
