/*
 * Creates a top banner for ad unit 5 at set-up and loads its advert.
 */
namespace Easel.Assets;

public sealed class AdmobBanner : Behaviour
{
    private BannerView? bannerView;

    protected override void OnSetUp() => RequestBanner();

    private void RequestBanner() =>
        bannerView = BannerSetUp.Create(World, World.Settings.AdUnit(5), BannerPosition.Top, loadAdvert: true);
}
