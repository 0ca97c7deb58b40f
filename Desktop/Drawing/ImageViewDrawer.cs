using System.Numerics;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>An image view: its sprite fitted into the rect (aspect kept, centred) and tinted.</summary>
internal static class ImageViewDrawer
{
    public static void Draw(ImageView view, DrawContext context)
    {
        if (view.Sprite is not { IsDestroyed: false } sprite || context.Textures.Get(sprite.Texture) is not { } gpu)
            return;
        var cut = sprite.Rect;
        // The sprite's rect counts rows from the bottom; the GPU copy's from the top.
        var source = new Rectangle(cut.X, gpu.Height - cut.Y - cut.Height, cut.Width, cut.Height);
        var box = context.Letterbox.ToWindow(view.Object.ScreenRect);
        var fit = MathF.Min(box.Width / cut.Width, box.Height / cut.Height);
        var size = new Vector2(cut.Width * fit, cut.Height * fit);
        var target = new Rectangle(box.X + (box.Width - size.X) / 2, box.Y + (box.Height - size.Y) / 2, size.X, size.Y);
        Raylib.DrawTexturePro(gpu, source, target, Vector2.Zero, 0, DrawContext.ToColor(view.Tint));
    }
}
