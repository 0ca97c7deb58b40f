using System.Numerics;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>A <see cref="RawImageView"/>: its texture where the view's fit puts it, the page showing around it.</summary>
internal static class RawImageDrawer
{
    public static void Draw(RawImageView view, DrawContext context)
    {
        if (view.PictureRect is not { } place || view.Texture is not { } texture || context.Textures.Get(texture) is not { } gpu)
            return;
        var source = new Rectangle(0, 0, gpu.Width, gpu.Height);
        Raylib.DrawTexturePro(gpu, source, context.Letterbox.ToWindow(place), Vector2.Zero, 0, Color.White);
    }
}
