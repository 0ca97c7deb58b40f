/*
 * Places its banner at the bottom right during set-up, using AdUnit(2) from the settings and
 * loadAdvert false.
 */
namespace Easel.Assets;

public sealed class adbannerharbor : Behaviour
{
    private BannerView? bannerView;

    protected override void OnSetUp() => RequestBanner();

    private void RequestBanner() =>
        bannerView = BannerSetUp.Create(World, World.Settings.AdUnit(2), BannerPosition.BottomRight, loadAdvert: false);
}
