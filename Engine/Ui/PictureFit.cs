using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>
/// Where a picture goes in its area: as large as fits with its shape kept, centred, the rest of the
/// area left as it is. Never stretched, never cropped.
/// </summary>
public static class PictureFit
{
    /// <summary>
    /// The rect a picture of <paramref name="width"/> x <paramref name="height"/> takes inside
    /// <paramref name="area"/> (both in layout units). With <paramref name="atMostOwnSize"/> it keeps
    /// its own size (a unit a pixel) where that fits and is only ever scaled down. A picture or an
    /// area without size gets an empty rect at the area's centre.
    /// </summary>
    public static LayoutRect Inside(LayoutRect area, float width, float height, bool atMostOwnSize = false)
    {
        if (width <= 0 || height <= 0 || area.Width <= 0 || area.Height <= 0)
            return new LayoutRect(area.Centre.X, area.Centre.Y, 0, 0);
        var scale = MathF.Min(area.Width / width, area.Height / height);
        if (atMostOwnSize)
            scale = MathF.Min(scale, 1);
        var fitted = (Width: width * scale, Height: height * scale);
        return new LayoutRect(area.X + (area.Width - fitted.Width) / 2, area.Y + (area.Height - fitted.Height) / 2, fitted.Width, fitted.Height);
    }
}
