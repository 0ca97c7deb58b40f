namespace Easel.Assets;

public sealed class kelmlink : Behaviour
{
    private const string STORE_LINK = "market://details?id=com.Vantrel.KelmCompanion";

    protected override void OnSetUp() => World.Platform.Urls.Open(STORE_LINK);
}
