/*
 * Jumps at set-up to scene 14 or 15; 16 is excluded.
 */
namespace Easel.Assets;

public sealed class RandomChangeLevel3 : Behaviour
{
    protected override void OnSetUp() => RandomSceneJump.Jump(World, 14, 16);
}
