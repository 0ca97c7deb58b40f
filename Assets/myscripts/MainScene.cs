namespace Easel.Assets;

public sealed class MainScene : Behaviour
{
    protected override void OnSetUp()
    {
        // A main scene without the object simply has nothing to hide.
        World.Scenes.FindActive("Button")?.SetActive(false);
        World.Platform.Adverts.Initialise(_ => Log.Info("Advertising service initialised."));
    }
}
