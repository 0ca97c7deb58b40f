/*
 * Jumps at set-up to a random scene with index 1 to 10.
 */
namespace Easel.Assets;

public sealed class RandomChangeLevel2 : Behaviour
{
    protected override void OnSetUp() => RandomSceneJump.Jump(World, 1, 11);
}
