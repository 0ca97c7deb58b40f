using System.Runtime.CompilerServices;

namespace Easel.Assets.Session;

/// <summary>
/// What each screen showed when it was left, for the rest of the session: scenes are rebuilt on every
/// visit, so a screen keeps its state here at tear-down and takes it back at set-up. Holds the
/// <see cref="MaxScreens"/> screens left most recently; pictures are held by reference, never copied.
/// </summary>
public sealed class ScreenMemory
{
    public const int MaxScreens = 32;

    private static readonly ConditionalWeakTable<World, ScreenMemory> Worlds = [];

    // Oldest first.
    private readonly List<(string Key, object State)> kept = [];

    public static ScreenMemory Of(World world) => Worlds.GetValue(world, static _ => new ScreenMemory());

    public int Count => kept.Count;

    /// <summary>Keeps <paramref name="state"/> as the latest of <paramref name="key"/>, forgetting the screen left longest ago when full.</summary>
    public void Keep(string key, object state)
    {
        kept.RemoveAll(entry => entry.Key == key);
        kept.Add((key, state));
        if (kept.Count > MaxScreens)
            kept.RemoveAt(0);
    }

    /// <summary>What <paramref name="key"/> left, or null.</summary>
    public T? Find<T>(string key) where T : class =>
        kept.FindLast(entry => entry.Key == key).State as T;
}
