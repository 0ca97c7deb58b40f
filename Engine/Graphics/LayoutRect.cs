using System.Numerics;

namespace Easel.Engine.Graphics;

/// <summary>
/// A rectangle in the portrait reference resolution (<see cref="ReferenceWidth"/> x
/// <see cref="ReferenceHeight"/> units, origin top-left, y down). Hosts scale it to their window.
/// </summary>
public readonly record struct LayoutRect(float X, float Y, float Width, float Height)
{
    /// <summary>Width of the reference layout, in units.</summary>
    public const float ReferenceWidth = 540;

    /// <summary>Height of the reference layout, in units.</summary>
    public const float ReferenceHeight = 960;

    /// <summary>True when the point lies inside the rectangle (edges at the right and bottom excluded).</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;

    /// <summary>The centre of the rectangle.</summary>
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);

    /// <summary>The bottom edge (<see cref="Y"/> + <see cref="Height"/>).</summary>
    public float Bottom => Y + Height;

    /// <summary>True when the rectangles overlap or come closer than <paramref name="margin"/> units.</summary>
    public bool Near(LayoutRect other, float margin = 0) =>
        X < other.X + other.Width + margin && other.X < X + Width + margin &&
        Y < other.Y + other.Height + margin && other.Y < Y + Height + margin;
}
