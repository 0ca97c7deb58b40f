namespace Easel.Engine.Graphics;

/// <summary>
/// Counts the views that show each texture, so that the frame that leaves a texture shown by none
/// (its view destroyed with its scene, or given another picture) can tell the host to let go of its
/// GPU copy then, not when the collector finds the texture unreachable. Main thread only.
/// </summary>
internal sealed class ShownTextures
{
    private readonly List<Texture> ended = [];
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
        if (old is not null && --old.Showings == 0)
            shown?.ended.Add(old);
    }

    /// <summary>At the end of a frame: those that stayed unshown (one shown again in the same frame is kept).</summary>
    public void Publish()
    {
        letGo.Clear();
        foreach (var texture in ended)
        {
            if (texture.Showings == 0 && !letGo.Contains(texture))
                letGo.Add(texture);
        }
        ended.Clear();
    }
}
