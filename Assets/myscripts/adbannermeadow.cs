/*
 * Builds a bottom-right banner during set-up from the settings' AdUnit(4), with loadAdvert false,
 * and stores the view.
 */
namespace Easel.Assets;

public sealed class adbannermeadow : Behaviour
{
    private BannerView? bannerView;

    protected override void OnSetUp() => RequestBanner();

    private void RequestBanner() =>
        bannerView = BannerSetUp.Create(World, World.Settings.AdUnit(4), BannerPosition.BottomRight, loadAdvert: false);
}
