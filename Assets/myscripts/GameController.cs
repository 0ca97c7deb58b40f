/*
 * Keeps a single controller across scene loads: the first one created claims the static field, and
 * a later one destroys its own object and stops there.
 */
namespace Easel.Assets;

public sealed class GameController : Behaviour
{
    public static GameController? instance;

    public string? String;
    public bool Bool;
    public int Int;
    public float Float;

    protected override void OnCreated()
    {
        if (Exists(instance))
        {
            Destroy(Object);
            return;
        }
        instance = this;
        World.Scenes.KeepAcrossLoads(Object);
    }
}
