using Easel.Engine.Core;

namespace Easel.Engine.Services;

/// <summary>A banner view created by the advertising service; it belongs to the service.</summary>
public sealed class BannerView(string adUnitId, BannerPosition position)
{
    /// <summary>Width of the standard banner, in reference units.</summary>
    public const float StandardWidth = 320;

    /// <summary>Height of the standard banner, in reference units.</summary>
    public const float StandardHeight = 50;

    /// <summary>The ad unit the view was created for.</summary>
    public string AdUnitId { get; } = adUnitId;

    /// <summary>Where the view sits.</summary>
    public BannerPosition Position { get; } = position;

    /// <summary>Where the view sits in the reference layout, at its standard size.</summary>
    public LayoutRect Rect => RectAt(Position);

    /// <summary>Where a view at <paramref name="position"/> sits in the layout of <paramref name="arrangement"/>.</summary>
    /// <remarks>Wide, banners keep their portrait places, as objects without a wide rect do, so that no screen loses its clearance.</remarks>
    public static LayoutRect RectAt(BannerPosition position, Arrangement arrangement) =>
        arrangement == Arrangement.Wide ? Arrangements.Follow(RectAt(position)) : RectAt(position);

    /// <summary>Where a view at <paramref name="position"/> sits in the portrait layout, at the standard size.</summary>
    public static LayoutRect RectAt(BannerPosition position) => position switch
    {
        BannerPosition.Top => new((LayoutRect.ReferenceWidth - StandardWidth) / 2, 0, StandardWidth, StandardHeight),
        BannerPosition.Bottom => new((LayoutRect.ReferenceWidth - StandardWidth) / 2, Bottom, StandardWidth, StandardHeight),
        BannerPosition.TopLeft => new(0, 0, StandardWidth, StandardHeight),
        BannerPosition.TopRight => new(Right, 0, StandardWidth, StandardHeight),
        BannerPosition.BottomLeft => new(0, Bottom, StandardWidth, StandardHeight),
        _ => new(Right, Bottom, StandardWidth, StandardHeight),
    };

    /// <summary>True once an advert was loaded into the view.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True once the view was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    private const float Right = LayoutRect.ReferenceWidth - StandardWidth;
    private const float Bottom = LayoutRect.ReferenceHeight - StandardHeight;
}
