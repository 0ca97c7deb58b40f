using Easel.Engine.Graphics;

namespace Easel.Engine.Ui;

/// <summary>Shows a sprite fitted into its rect.</summary>
public sealed class ImageView : Control
{
    /// <summary>The sprite shown; nothing is drawn while it is null.</summary>
    public Sprite? Sprite
    {
        get;
        set
        {
            ShowTexture(field?.Texture, value?.Texture);
            Show(ref field, value);
        }
    }

    internal override Texture? ShownTexture => Sprite?.Texture;

    /// <summary>Multiplies the sprite's colours.</summary>
    public Colour Tint
    {
        get;
        set => Show(ref field, value);
    } = new(1, 1, 1, 1);
}
