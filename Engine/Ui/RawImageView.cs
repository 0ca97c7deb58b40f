using Easel.Engine.Graphics;

namespace Easel.Engine.Ui;

/// <summary>Shows a texture stretched over its rect.</summary>
public sealed class RawImageView : Control
{
    /// <summary>The texture shown; nothing is drawn while it is null.</summary>
    public Texture? Texture
    {
        get;
        set => Show(ref field, value);
    }

    /// <summary>Sizes the rect to the texture's width and height in pixels, keeping its top-left corner.</summary>
    public void SetNativeSize()
    {
        if (Texture is { } texture)
            Object.Rect = Object.Rect with { Width = texture.Width, Height = texture.Height };
    }
}
