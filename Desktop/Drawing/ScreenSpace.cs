using System.Numerics;
using Easel.Engine.Core;
using Easel.Engine.Services;
using Easel.Engine.Ui;

namespace Easel.Desktop.Drawing;

/// <summary>
/// Where the host may put its own marks on the layout: never on a banner position (a banner from an
/// earlier screen may sit there) and, where it can, on no control of the screen.
/// </summary>
internal static class ScreenSpace
{
    /// <summary>Space kept between a mark and what it must not touch, in reference units.</summary>
    public const float Clearance = 8;

    /// <summary>The layout's size in the world's arrangement.</summary>
    public static Vector2 Size(World world) => Arrangements.Size(world.Arrangement);

    /// <summary>The top of the band below the top banners.</summary>
    public static float FreeTop(Arrangement arrangement) =>
        Banners(arrangement).Where(banner => IsTop(banner, arrangement)).Max(banner => banner.Bottom) + Clearance;

    /// <summary>The bottom of the band above the bottom banners.</summary>
    public static float FreeBottom(Arrangement arrangement) =>
        Banners(arrangement).Where(banner => !IsTop(banner, arrangement)).Min(banner => banner.Y) - Clearance;

    /// <summary>The rects of everything the loaded screen shows: buttons, fields, labels with text and pictures.</summary>
    public static List<LayoutRect> Taken(World world) => RectsOf(world, component => component switch
    {
        Label label => label.Text.Length > 0,
        Button or TextField or RawImageView or ImageView => true,
        _ => false,
    });

    /// <summary>The rects of what a person operates on the loaded screen: buttons and fields.</summary>
    public static List<LayoutRect> Controls(World world) => RectsOf(world, component => component is Button or TextField);

    /// <summary>
    /// A place for a mark of <paramref name="width"/> x <paramref name="height"/> that touches none of
    /// <paramref name="taken"/> and no banner position, as near <paramref name="near"/> (by default the
    /// middle of the screen) as can be; null when there is none.
    /// </summary>
    public static LayoutRect? FreeSpot(Arrangement arrangement, float width, float height, IReadOnlyList<LayoutRect> taken, Vector2? near = null)
    {
        const float step = 10;
        var size = Arrangements.Size(arrangement);
        LayoutRect? best = null;
        var bestDistance = float.MaxValue;
        var middle = near ?? size / 2;
        var bottom = FreeBottom(arrangement);
        for (var y = FreeTop(arrangement); y + height <= bottom; y += step)
        {
            for (var x = Clearance; x + width <= size.X - Clearance; x += step)
            {
                var spot = new LayoutRect(x, y, width, height);
                var distance = Vector2.DistanceSquared(spot.Centre, middle);
                if (distance < bestDistance && !taken.Any(rect => Near(spot, rect)))
                {
                    best = spot;
                    bestDistance = distance;
                }
            }
        }
        return best;
    }

    /// <summary>True when the rects overlap or come closer than <see cref="Clearance"/>.</summary>
    public static bool Near(LayoutRect a, LayoutRect b) => a.Near(b, Clearance);

    private static List<LayoutRect> RectsOf(World world, Func<Behaviour, bool> counts)
    {
        var rects = new List<LayoutRect>();
        foreach (var sceneObject in world.Scenes.Objects)
        {
            if (sceneObject.IsActive && sceneObject.Components.Any(component => !component.IsDestroyed && counts(component)))
                rects.Add(sceneObject.ScreenRect);
        }
        return rects;
    }

    private static IEnumerable<LayoutRect> Banners(Arrangement arrangement) =>
        Enum.GetValues<BannerPosition>().Select(position => BannerView.RectAt(position, arrangement));

    private static bool IsTop(LayoutRect banner, Arrangement arrangement) => banner.Centre.Y < Arrangements.Size(arrangement).Y / 2;
}
