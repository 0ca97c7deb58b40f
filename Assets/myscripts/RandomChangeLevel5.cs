/*
 * Jumps at set-up to scene 20 or 21; 22 is excluded.
 */
namespace Easel.Assets;

public sealed class RandomChangeLevel5 : Behaviour
{
    protected override void OnSetUp() => RandomSceneJump.Jump(World, 20, 22);
}
