using System.Numerics;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>
/// Fits the layout of the window's arrangement (portrait, or wide for a window clearly wider than
/// tall) into the window, centred; the page colour fills the spare sides.
/// </summary>
internal readonly record struct Letterbox(float Scale, Vector2 Offset, Arrangement Arrangement)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var arrangement = Arrangements.For(windowWidth, windowHeight);
        var size = Arrangements.Size(arrangement);
        var scale = MathF.Min(windowWidth / size.X, windowHeight / size.Y);
        var offset = new Vector2(
            MathF.Round((windowWidth - size.X * scale) / 2),
            MathF.Round((windowHeight - size.Y * scale) / 2));
        return new Letterbox(scale, offset, arrangement);
    }

    /// <summary>The layout's size in units.</summary>
    public Vector2 Size => Arrangements.Size(Arrangement);

    /// <summary>The layout's area in window pixels.</summary>
    public Rectangle Area => ToWindow(new LayoutRect(0, 0, Size.X, Size.Y));

    public Vector2 ToWindow(Vector2 reference) => Offset + reference * Scale;

    public Rectangle ToWindow(LayoutRect rect) =>
        new(Offset.X + rect.X * Scale, Offset.Y + rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);

    public Vector2 ToReference(Vector2 window) => (window - Offset) / Scale;

    /// <summary>True when a window point falls on the layout, not on the spare sides.</summary>
    public bool Holds(Vector2 window)
    {
        var point = ToReference(window);
        var size = Size;
        return point.X >= 0 && point.Y >= 0 && point.X < size.X && point.Y < size.Y;
    }

    /// <summary>A length of the layout in whole window pixels (at least 1).</summary>
    public int Pixels(float referenceLength) => Math.Max(1, (int)MathF.Round(referenceLength * Scale));
}
