namespace Easel.Engine.Graphics;

/// <summary>Named sprites that scene data can refer to by name (for example a pause button's pictures).</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Func<Sprite>> makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> made = new(StringComparer.Ordinal);

    /// <summary>Registers a sprite made on first use.</summary>
    public void Add(string name, Func<Sprite> make) => makers[name] = make;

    /// <summary>The sprite of that name, or null when there is none.</summary>
    public Sprite? Find(string name)
    {
        if (made.TryGetValue(name, out var sprite))
            return sprite;
        if (!makers.TryGetValue(name, out var make))
            return null;
        return made[name] = make();
    }
}
