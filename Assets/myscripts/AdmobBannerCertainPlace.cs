/*
 * Creates a bottom-right banner for ad unit 6 at set-up, without loading an advert.
 */
namespace Easel.Assets;

public sealed class AdmobBannerCertainPlace : Behaviour
{
    private BannerView? bannerView;

    protected override void OnSetUp() => RequestBanner();

    private void RequestBanner() =>
        bannerView = BannerSetUp.Create(World, World.Settings.AdUnit(6), BannerPosition.BottomRight, loadAdvert: false);
}
