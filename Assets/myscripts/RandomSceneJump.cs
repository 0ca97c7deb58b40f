namespace Easel.Assets;

// The draw-and-load of every random-scene component: a build index from [min, maxExclusive), then a replacing load.
internal static class RandomSceneJump
{
    public static void Jump(World world, int min, int maxExclusive) =>
        world.Scenes.Load(world.Rng.Range(min, maxExclusive));
}
