using System.Numerics;

namespace Easel.Engine.Graphics;

/// <summary>How a screen is laid out: for a tall window, or for one clearly wider than tall.</summary>
public enum Arrangement
{
    /// <summary>The portrait reference layout, <see cref="LayoutRect.ReferenceWidth"/> x <see cref="LayoutRect.ReferenceHeight"/> units.</summary>
    Portrait,

    /// <summary>The landscape layout, <see cref="Arrangements.WideWidth"/> x <see cref="Arrangements.WideHeight"/> units.</summary>
    Wide,
}

/// <summary>The sizes of the two arrangements, which one a window gets, and where an object without a wide rect goes.</summary>
public static class Arrangements
{
    /// <summary>Width of the wide layout, in units.</summary>
    public const float WideWidth = 1280;

    /// <summary>Height of the wide layout, in units.</summary>
    public const float WideHeight = 800;

    // A window at least 6/5 (1.2) times as wide as tall is laid out wide. Compared in whole parts:
    // 1.2 has no exact binary form, and 800 * 1.2f rounds above 960.
    private const float WideWidthParts = 6;
    private const float WideHeightParts = 5;

    // Objects that give no wide rect keep the portrait layout, scaled to the wide height and centred.
    private const float FollowScale = WideHeight / LayoutRect.ReferenceHeight;
    private const float FollowLeft = (WideWidth - LayoutRect.ReferenceWidth * FollowScale) / 2;

    /// <summary>The layout's size in units.</summary>
    public static Vector2 Size(Arrangement arrangement) => arrangement == Arrangement.Wide
        ? new Vector2(WideWidth, WideHeight)
        : new Vector2(LayoutRect.ReferenceWidth, LayoutRect.ReferenceHeight);

    /// <summary>The arrangement for a window of the given size (any unit).</summary>
    public static Arrangement For(float windowWidth, float windowHeight) =>
        windowHeight > 0 && windowWidth * WideHeightParts >= windowHeight * WideWidthParts ? Arrangement.Wide : Arrangement.Portrait;

    /// <summary>Where a portrait rect sits in the wide layout when its object gives no wide rect of its own.</summary>
    public static LayoutRect Follow(LayoutRect portrait) => new(
        FollowLeft + portrait.X * FollowScale, portrait.Y * FollowScale, portrait.Width * FollowScale, portrait.Height * FollowScale);
}
