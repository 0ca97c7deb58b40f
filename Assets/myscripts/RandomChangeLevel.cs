/*
 * Jumps at set-up to a random scene out of all, index 0 included.
 */
namespace Easel.Assets;

public sealed class RandomChangeLevel : Behaviour
{
    protected override void OnSetUp() => RandomSceneJump.Jump(World, 0, World.Scenes.Count);
}
