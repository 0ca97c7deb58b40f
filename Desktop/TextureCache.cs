using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Easel.Engine.Graphics.Texture;

namespace Easel.Desktop;

/// <summary>
/// The GPU copies of engine textures, made when first drawn and uploaded again only when the
/// texture's version changes. A copy goes in the frame the engine says no view shows its texture any
/// more; every few seconds those of textures destroyed or collected without that are released too.
/// Main thread only: GPU calls belong to the window's thread.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const double SweepSeconds = 3;

    private readonly ConditionalWeakTable<EngineTexture, Entry> byTexture = [];
    private readonly List<Entry> entries = [];
    private double lastSweep;

    public int Count => entries.Count;

    /// <summary>The GPU texture of <paramref name="texture"/>, uploaded if it changed; null for a destroyed one.</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.IsDestroyed)
            return null;
        if (!byTexture.TryGetValue(texture, out var entry))
        {
            entry = new Entry(new WeakReference<EngineTexture>(texture));
            byTexture.Add(texture, entry);
            entries.Add(entry);
        }
        if (entry.Version != texture.Version || entry.Gpu.Id == 0)
            Upload(texture, entry);
        return entry.Gpu;
    }

    /// <summary>True when a texture drawn before has new pixels since its upload.</summary>
    public bool AnyChanged()
    {
        foreach (var entry in entries)
        {
            if (entry.Owner.TryGetTarget(out var texture) && !texture.IsDestroyed && texture.Version != entry.Version)
                return true;
        }
        return false;
    }

    /// <summary>Releases the copies of <paramref name="letGo"/>, the textures the engine says no view shows any more.</summary>
    public void Release(IReadOnlyList<EngineTexture> letGo)
    {
        for (var i = 0; i < letGo.Count; i++)
        {
            if (!byTexture.TryGetValue(letGo[i], out var entry))
                continue;
            Release(entry);
            entries.Remove(entry);
            byTexture.Remove(letGo[i]);
        }
    }

    /// <summary>Releases the copies whose textures are gone; call once a frame, or with <paramref name="now"/> true after a scene change.</summary>
    public void Sweep(double nowSeconds, bool now = false)
    {
        if (!now && nowSeconds - lastSweep < SweepSeconds)
            return;
        lastSweep = nowSeconds;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.Owner.TryGetTarget(out var texture) && !texture.IsDestroyed)
                continue;
            Release(entry);
            entries.RemoveAt(i);
            if (texture is not null)
                byTexture.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries)
            Release(entry);
        entries.Clear();
    }

    /// <summary>
    /// Draws a tiny mipmapped texture into the back buffer, unseen (the next frame clears it), so that
    /// the renderer compiles its sampler for such textures now and not in the frame that first shows one
    /// (75-120 ms with llvmpipe). Call once, in a tick that draws nothing; returns true.
    /// </summary>
    public static bool WarmMipmapSampler()
    {
        var image = Raylib.GenImageColor(4, 4, Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Drawn smaller than its size, so that the mipmap levels are sampled.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 1, 1), default, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
        return true;
    }

    private static unsafe void Upload(EngineTexture texture, Entry entry)
    {
        entry.Version = texture.Version;
        fixed (byte* pixels = texture.Pixels)
        {
            if (entry.Gpu.Id != 0 && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                Raylib.UpdateTexture(entry.Gpu, pixels);
                if (texture.Mipmaps)
                    GenerateMipmaps(entry);
                return;
            }
            Release(entry);
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Mipmaps)
            GenerateMipmaps(entry);
        else
            Raylib.SetTextureFilter(entry.Gpu, TextureFilter.Bilinear);
    }

    private static void GenerateMipmaps(Entry entry)
    {
        var gpu = entry.Gpu;
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        entry.Gpu = gpu;
    }

    private static void Release(Entry entry)
    {
        if (entry.Gpu.Id != 0)
            Raylib.UnloadTexture(entry.Gpu);
        entry.Gpu = default;
    }

    private sealed class Entry(WeakReference<EngineTexture> owner)
    {
        public WeakReference<EngineTexture> Owner { get; } = owner;

        public Texture2D Gpu { get; set; }

        public int Version { get; set; } = -1;
    }
}
