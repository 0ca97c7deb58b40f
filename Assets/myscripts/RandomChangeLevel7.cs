/*
 * Jumps at set-up to scene 26 or 27; 28 is excluded.
 */
namespace Easel.Assets;

public sealed class RandomChangeLevel7 : Behaviour
{
    protected override void OnSetUp() => RandomSceneJump.Jump(World, 26, 28);
}
