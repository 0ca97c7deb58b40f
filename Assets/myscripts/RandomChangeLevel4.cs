/*
 * Jumps at set-up to scene 17 or 18; 19 is excluded.
 */
namespace Easel.Assets;

public sealed class RandomChangeLevel4 : Behaviour
{
    protected override void OnSetUp() => RandomSceneJump.Jump(World, 17, 19);
}
