namespace Easel.Desktop;

/// <summary>A rectangle of whole screen pixels, origin top-left: a window's inside, a monitor, a work area.</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The pixels both cover; empty when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        int left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return right > left && bottom > top ? new ScreenRect(left, top, right - left, bottom - top) : default;
    }

    /// <summary>How many pixels both cover.</summary>
    public long Overlap(ScreenRect other)
    {
        var common = Intersect(other);
        return (long)common.Width * common.Height;
    }
}
