namespace Easel.Engine.Services;

/// <summary>
/// The advertising stand-in: initialisation completes on a later frame, banner views of the
/// standard size are kept until destroyed, and a loaded view is one the host fills with a house
/// advert. One view per ad unit and position: asking again for one that is kept gives that view
/// back (a screen whose banner outlives it makes it again on every visit, and the copies would pile
/// up on one spot, every one of them drawn each frame). It logs nothing. Main thread only.
/// </summary>
public sealed class Adverts : IAdverts
{
    private static readonly AdvertsStatus Ready = new(true);
    private readonly List<BannerView> views = [];

    /// <inheritdoc />
    public IReadOnlyList<BannerView> Views => views;

    /// <summary>
    /// Starts the service. <paramref name="onComplete"/> runs through the synchronization context
    /// current at the call, on a later frame than the call; with no context it runs at once.
    /// </summary>
    public void Initialise(Action<AdvertsStatus> onComplete)
    {
        if (SynchronizationContext.Current is not { } context)
        {
            onComplete(Ready);
            return;
        }
        // The main-thread pump runs work posted before it within the same frame; posting again from
        // there defers the completion to the next frame, as a real service's would come later.
        context.Post(_ => context.Post(_ => onComplete(Ready), null), null);
    }

    /// <inheritdoc />
    public BannerView CreateBanner(string adUnitId, BannerPosition position)
    {
        foreach (var kept in views)
        {
            if (kept.AdUnitId == adUnitId && kept.Position == position)
                return kept;
        }
        var view = new BannerView(adUnitId, position);
        views.Add(view);
        return view;
    }

    /// <summary>Marks a live view as showing an advert; a destroyed view stays empty.</summary>
    public void Load(BannerView view, AdRequest request)
    {
        if (!view.IsDestroyed)
            view.IsLoaded = true;
    }

    /// <summary>Removes a view; destroying it again does nothing.</summary>
    public void Destroy(BannerView view)
    {
        if (views.Remove(view))
            view.IsDestroyed = true;
    }
}
