namespace Easel.Assets;

public sealed class BannerAdImageGenerator : Behaviour
{
    private BannerView? bannerView;
    // Not stored with scenes: always the default ad unit, which comes from the settings.
    private string adUnitId = "";

    protected override void OnCreated() => adUnitId = World.Settings.AdUnit(1);

    protected override void OnSetUp() =>
        bannerView = BannerSetUp.Create(World, adUnitId, BannerPosition.BottomLeft, loadAdvert: true);

    protected override void OnTearDown() => BannerSetUp.Remove(World, bannerView);
}
