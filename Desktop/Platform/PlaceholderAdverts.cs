using Easel.Engine.Services;

namespace Easel.Desktop.Platform;

// PHASE 2 SEAM: replaced by Engine/Services' Adverts, which also marks loaded views (the view's
// loaded flag is the engine's to set, so until then banners show as empty frames).
internal sealed class PlaceholderAdverts : IAdverts
{
    private readonly List<BannerView> views = [];

    public IReadOnlyList<BannerView> Views => views;

    // Completes on a later frame: the engine's main-thread context is current during a frame.
    public void Initialise(Action<AdvertsStatus> onComplete)
    {
        var status = new AdvertsStatus(true);
        if (SynchronizationContext.Current is { } mainThread)
            mainThread.Post(_ => onComplete(status), null);
        else
            onComplete(status);
    }

    public BannerView CreateBanner(string adUnitId, BannerPosition position)
    {
        var view = new BannerView(adUnitId, position);
        views.Add(view);
        return view;
    }

    public void Load(BannerView view, AdRequest request) { }

    public void Destroy(BannerView view) => views.Remove(view);
}
