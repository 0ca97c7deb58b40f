namespace Easel.Assets.Shell;

/// <summary>
/// What a menu's "Surprise me" and "More apps" buttons call: switches on an object that waits
/// inactive in the scene, so that the component it carries sets up and acts.
/// </summary>
public sealed class ObjectActivator : Behaviour
{
    public void Activate(string objectName)
    {
        if (World.Scenes.Find(objectName) is { } target)
            target.SetActive(true);
        else
            Log.Error($"There is no object '{objectName}' to switch on.");
    }
}
