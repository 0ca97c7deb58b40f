namespace Easel.Assets.Session;

/// <summary>
/// What the Back button does: the screen a person came from this session, else the screen named in
/// the scene (where Back always went).
/// </summary>
public sealed class GoBack : Behaviour
{
    public void Back(string otherwise) => World.Scenes.Back(otherwise);
}
