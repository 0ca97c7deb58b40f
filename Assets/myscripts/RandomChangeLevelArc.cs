/*
 * Jumps at set-up to a random scene with index 31 to 41.
 */
namespace Easel.Assets;

public sealed class RandomChangeLevelArc : Behaviour
{
    protected override void OnSetUp() => RandomSceneJump.Jump(World, 31, 42);
}
