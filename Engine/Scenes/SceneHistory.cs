namespace Easel.Engine.Scenes;

/// <summary>
/// The scenes left this session, newest last, each with what its load handed it, so that going back
/// returns to where a person came from. Holds at most <see cref="MaxScenes"/>, forgetting the oldest.
/// A scene loaded again over itself is not counted as left. Main thread only.
/// </summary>
public sealed class SceneHistory
{
    /// <summary>How many scenes left are remembered.</summary>
    public const int MaxScenes = 32;

    private readonly List<(string Scene, string? HandOff)> left = [];

    /// <summary>The scenes left, oldest first.</summary>
    public IReadOnlyList<string> Scenes => [.. left.Select(entry => entry.Scene)];

    /// <summary>Whether the current scene was loaded by going back (<see cref="SceneLoader.Back()"/>) rather than by a load.</summary>
    public bool CameBack { get; internal set; }

    /// <summary>Forgets every scene left.</summary>
    public void Clear() => left.Clear();

    internal void Left(string scene, string? handOff)
    {
        left.Add((scene, handOff));
        if (left.Count > MaxScenes)
            left.RemoveAt(0);
    }

    internal (string Scene, string? HandOff)? Take()
    {
        if (left.Count == 0)
            return null;
        var last = left[^1];
        left.RemoveAt(left.Count - 1);
        return last;
    }
}
