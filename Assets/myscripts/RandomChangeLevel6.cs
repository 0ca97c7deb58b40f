/*
 * Jumps at set-up to scene 23 or 24; 25 is excluded.
 */
namespace Easel.Assets;

public sealed class RandomChangeLevel6 : Behaviour
{
    protected override void OnSetUp() => RandomSceneJump.Jump(World, 23, 25);
}
