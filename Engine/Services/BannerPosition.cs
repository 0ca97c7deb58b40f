namespace Easel.Engine.Services;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Centred along the top edge.</summary>
    Top,

    /// <summary>Centred along the bottom edge.</summary>
    Bottom,

    /// <summary>The top-left corner.</summary>
    TopLeft,

    /// <summary>The top-right corner.</summary>
    TopRight,

    /// <summary>The bottom-left corner.</summary>
    BottomLeft,

    /// <summary>The bottom-right corner.</summary>
    BottomRight,
}
