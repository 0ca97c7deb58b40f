/*
 * Set-up creates a bottom-right banner from the settings' AdUnit(1), passing loadAdvert as false,
 * and holds the view.
 */
namespace Easel.Assets;

public sealed class adbannerimagegenerator : Behaviour
{
    private BannerView? bannerView;

    protected override void OnSetUp() => RequestBanner();

    private void RequestBanner() =>
        bannerView = BannerSetUp.Create(World, World.Settings.AdUnit(1), BannerPosition.BottomRight, loadAdvert: false);
}
