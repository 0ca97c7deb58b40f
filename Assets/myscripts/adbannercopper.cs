/*
 * Requests a bottom-right banner for AdUnit(3) during set-up, with loadAdvert false, and keeps the
 * returned view.
 */
namespace Easel.Assets;

public sealed class adbannercopper : Behaviour
{
    private BannerView? bannerView;

    protected override void OnSetUp() => RequestBanner();

    private void RequestBanner() =>
        bannerView = BannerSetUp.Create(World, World.Settings.AdUnit(3), BannerPosition.BottomRight, loadAdvert: false);
}
