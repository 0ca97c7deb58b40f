using System.Numerics;
using Easel.Engine.Core;

namespace Easel.Engine.Graphics;

/// <summary>A picture cut from a texture: a rect in pixels, a pivot (fractions of the rect) and pixels per unit.</summary>
public sealed class Sprite(Texture texture, LayoutRect rect, Vector2 pivot, float pixelsPerUnit = 100) : IExists
{
    /// <summary>The texture the sprite is cut from.</summary>
    public Texture Texture { get; } = texture;

    /// <summary>The part of the texture, in pixels from its bottom-left corner.</summary>
    public LayoutRect Rect { get; } = rect;

    /// <summary>The sprite's origin as fractions of its rect; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; } = pivot;

    /// <summary>How many texture pixels make one world unit.</summary>
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <inheritdoc />
    public bool IsDestroyed => Texture.IsDestroyed;

    /// <summary>A sprite over the whole texture with its pivot at the centre.</summary>
    public static Sprite Whole(Texture texture) =>
        new(texture, new LayoutRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
