namespace Easel.Assets;

// The work every banner component does: initialise the advertising service without waiting for it,
// create one view of the standard size, and optionally load an advert into it.
internal static class BannerSetUp
{
    public static BannerView Create(World world, string adUnitId, BannerPosition position, bool loadAdvert)
    {
        var adverts = world.Platform.Adverts;
        adverts.Initialise(static _ => { });
        var view = adverts.CreateBanner(adUnitId, position);
        if (loadAdvert)
            adverts.Load(view, new AdRequest());
        return view;
    }

    public static void Remove(World world, BannerView? view)
    {
        if (view is not null)
            world.Platform.Adverts.Destroy(view);
    }
}
