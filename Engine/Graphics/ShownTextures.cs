namespace Easel.Engine.Graphics;

/// <summary>
/// Counts the views that show each texture, so that the frame that leaves a texture shown by none
/// (its view destroyed with its scene, or given another picture) can tell the host to let go of its
/// GPU copy then, not when the collector finds the texture unreachable. Main thread only.
/// </summary>
internal sealed class ShownTextures
{
    // Held weakly: a world that is not stepped (a benchmark, a tool) must not keep every picture it replaced.
    private const int FirstCompaction = 1024;
    private readonly List<WeakReference<Texture>> ended = [];
    private int compactAt = FirstCompaction;
    private readonly List<Texture> letGo = [];

    /// <summary>The textures no view showed at the end of the last frame that a view had shown during it or before.</summary>
    public IReadOnlyList<Texture> LetGo => letGo;

    /// <summary>
    /// One view stops showing <paramref name="old"/> and shows <paramref name="now"/> instead (either
    /// may be null). A view not yet in a world (filled from scene data) has no <paramref name="shown"/>:
    /// it only counts.
    /// </summary>
    public static void Swap(ShownTextures? shown, Texture? old, Texture? now)
    {
        if (ReferenceEquals(old, now))
            return;
        if (now is not null)
            now.Showings++;
        if (old is not null && --old.Showings == 0 && shown is not null)
        {
            if (shown.ended.Count >= shown.compactAt)
            {
                shown.ended.RemoveAll(static weak => !weak.TryGetTarget(out _));
                shown.compactAt = Math.Max(FirstCompaction, shown.ended.Count * 2);
            }
            shown.ended.Add(new WeakReference<Texture>(old));
        }
    }

    /// <summary>At the end of a frame: those that stayed unshown (one shown again in the same frame is kept).</summary>
    public void Publish()
    {
        letGo.Clear();
        foreach (var weak in ended)
        {
            if (weak.TryGetTarget(out var texture) && texture.Showings == 0 && !letGo.Contains(texture))
                letGo.Add(texture);
        }
        ended.Clear();
        compactAt = FirstCompaction;
    }
}
