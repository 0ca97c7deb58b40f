using System.Numerics;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>An image view: its sprite fitted into the rect as every picture is (<see cref="PictureFit"/>), tinted.</summary>
internal static class ImageViewDrawer
{
    public static void Draw(ImageView view, DrawContext context)
    {
        if (view.Sprite is not { IsDestroyed: false } sprite || context.Textures.Get(sprite.Texture) is not { } gpu)
            return;
        var cut = sprite.Rect;
        // The sprite's rect counts rows from the bottom; the GPU copy's from the top.
        var source = new Rectangle(cut.X, gpu.Height - cut.Y - cut.Height, cut.Width, cut.Height);
        var target = context.Letterbox.ToWindow(PictureFit.Inside(view.Object.ScreenRect, cut.Width, cut.Height));
        Raylib.DrawTexturePro(gpu, source, target, Vector2.Zero, 0, DrawContext.ToColor(view.Tint));
    }
}
