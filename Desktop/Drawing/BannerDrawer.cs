using Easel.Engine.Services;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// Banner views at their positions, the standard size: a loaded one shows our house advert; one
/// that holds no advert draws nothing, as on a phone before its advert arrives.
/// </summary>
internal static class BannerDrawer
{
    private static readonly Color HouseFill = new(250, 214, 92, 255);
    private static readonly Color HouseInk = new(60, 40, 8, 255);

    public static void DrawAll(IAdverts adverts, DrawContext context)
    {
        foreach (var view in adverts.Views)
        {
            if (view is { IsDestroyed: false, IsLoaded: true })
                Draw(view, context);
        }
    }

    private static void Draw(BannerView view, DrawContext context)
    {
        var box = context.Letterbox.ToWindow(BannerView.RectAt(view.Position, context.Letterbox.Arrangement));
        Raylib.DrawRectangleRec(box, HouseFill);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1, context.Letterbox.Scale), HouseInk);
        // Sized by the box, which is smaller in the wide arrangement.
        var font = context.Fonts.At(Math.Max(1, (int)MathF.Round(box.Height * 0.4f)));
        TextPainter.DrawIn(font, "Easel \u2014 pictures from your words", box, 0.5f, HouseInk);
    }
}
