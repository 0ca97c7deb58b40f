namespace Easel.Assets.ModelScreens;

// Where a panel over a model screen's picture area goes: rects are given inside a 460 x 460 square
// and placed in the picture area of either arrangement.
internal static class PictureAreaPlace
{
    public static readonly LayoutRect Area = new(40, 186, 460, 460);
    public static readonly LayoutRect WideArea = new(20, 76, 660, 666);

    public static LayoutRect Inside(LayoutRect area, LayoutRect within)
    {
        var scale = Math.Min(area.Width, area.Height) / 460f;
        return new LayoutRect(area.X + within.X * scale, area.Y + within.Y * scale, within.Width * scale, within.Height * scale);
    }

    /// <summary>An object at <paramref name="within"/> in both arrangements' picture areas.</summary>
    public static void Put(SceneObject sceneObject, LayoutRect within)
    {
        sceneObject.Rect = Inside(Area, within);
        sceneObject.WideRect = Inside(WideArea, within);
    }
}
