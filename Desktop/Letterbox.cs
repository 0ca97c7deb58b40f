using System.Numerics;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>Fits the portrait reference layout into the window, centred, with bars on the spare sides.</summary>
internal readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / LayoutRect.ReferenceWidth, windowHeight / LayoutRect.ReferenceHeight);
        var offset = new Vector2(
            MathF.Round((windowWidth - LayoutRect.ReferenceWidth * scale) / 2),
            MathF.Round((windowHeight - LayoutRect.ReferenceHeight * scale) / 2));
        return new Letterbox(scale, offset);
    }

    /// <summary>The reference layout's area in window pixels.</summary>
    public Rectangle Area => ToWindow(new LayoutRect(0, 0, LayoutRect.ReferenceWidth, LayoutRect.ReferenceHeight));

    public Vector2 ToWindow(Vector2 reference) => Offset + reference * Scale;

    public Rectangle ToWindow(LayoutRect rect) =>
        new(Offset.X + rect.X * Scale, Offset.Y + rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);

    public Vector2 ToReference(Vector2 window) => (window - Offset) / Scale;

    /// <summary>True when a window point falls on the layout, not on a bar.</summary>
    public bool Holds(Vector2 window)
    {
        var point = ToReference(window);
        return point.X >= 0 && point.Y >= 0 && point.X < LayoutRect.ReferenceWidth && point.Y < LayoutRect.ReferenceHeight;
    }

    /// <summary>A length of the reference layout in whole window pixels (at least 1).</summary>
    public int Pixels(float referenceLength) => Math.Max(1, (int)MathF.Round(referenceLength * Scale));
}
