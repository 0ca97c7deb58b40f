/*
 * Passes the given scene name unchanged to the world's scene loader.
 */
namespace Easel.Assets;

public sealed class Changescene : Behaviour
{
    public void LoadScene(string name) => World.Scenes.Load(name);
}
