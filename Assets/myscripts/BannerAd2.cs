/*
 * Creates a bottom banner for ad unit 4 at set-up, loads its advert, and destroys it at tear-down.
 */
namespace Easel.Assets;

public sealed class BannerAd2 : Behaviour
{
    private BannerView? bannerView;

    protected override void OnSetUp() =>
        bannerView = BannerSetUp.Create(World, World.Settings.AdUnit(4), BannerPosition.Bottom, loadAdvert: true);

    protected override void OnTearDown() => BannerSetUp.Remove(World, bannerView);
}
