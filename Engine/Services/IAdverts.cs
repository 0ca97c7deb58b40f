namespace Easel.Engine.Services;

/// <summary>The advertising service: initialise, banner views, ad requests.</summary>
public interface IAdverts
{
    /// <summary>Starts the service; <paramref name="onComplete"/> runs later, on the main thread.</summary>
    void Initialise(Action<AdvertsStatus> onComplete);

    /// <summary>Creates a view of the standard banner size for an ad unit at a position, or gives back the one kept there for that unit.</summary>
    BannerView CreateBanner(string adUnitId, BannerPosition position);

    /// <summary>Loads an advert into a view.</summary>
    void Load(BannerView view, AdRequest request);

    /// <summary>Removes a view.</summary>
    void Destroy(BannerView view);

    /// <summary>The views that exist now, oldest first (the host draws them).</summary>
    IReadOnlyList<BannerView> Views { get; }
}
