using System.Diagnostics;
using System.Runtime.InteropServices;
using Easel.Engine.Core;
using SkiaSharp;

namespace Easel.Engine.Graphics;

/// <summary>
/// An RGBA picture held on the CPU (8 bits a channel). <see cref="Pixels"/> runs top row first;
/// the colour-array calls count from the bottom-left pixel. Hosts upload it to the GPU when
/// <see cref="Version"/> changes. Main thread only.
/// </summary>
public sealed class Texture : IExists
{
    /// <summary>Side of the placeholder that a failed decode leaves, in pixels.</summary>
    public const int PlaceholderSide = 8;

    private byte[]? encodedPng;
    private int encodedVersion = -1;
    // Counts every change of the pixels, applied or not, so that the PNG cache never goes stale.
    private int contentVersion;
    // Encodes running off the main thread read the pixel array they were given; while any runs, a
    // change writes into a fresh copy instead. Counted atomically: an encode awaited where no main
    // thread is installed ends on a worker.
    private int encodesRunning;
    // The main thread it belongs to, for the debug check: the one it was made or first changed on.
    private MainThreadContext? home = MainThreadContext.OfThisThread;

    /// <summary>Creates a texture of the given size, transparent black; <paramref name="mipmaps"/> asks hosts for a mipmap chain.</summary>
    public Texture(int width, int height, bool mipmaps = false)
    {
        if (width < 1 || height < 1 || width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {ImageDecoder.MaxSide} pixels a side, not {width} x {height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Mipmaps = mipmaps;
    }

    /// <summary>
    /// A texture of <paramref name="width"/> x <paramref name="height"/> made in the pixel memory of
    /// <paramref name="former"/>, which is destroyed, when that has the same size, is not destroyed and
    /// no encode reads it: its pixels are then former's as they were, for a caller that sets them all.
    /// Otherwise (or with null) a new transparent texture, as the constructor makes. A picture painted
    /// afresh at every press so costs no new memory. Main thread only.
    /// </summary>
    public static Texture Recycling(Texture? former, int width, int height, bool mipmaps = false)
    {
        if (former is not { IsDestroyed: false } || former.Width != width || former.Height != height || Volatile.Read(ref former.encodesRunning) > 0)
            return new Texture(width, height, mipmaps);
        former.CheckMainThread();
        var texture = new Texture(former.Pixels, width, height, mipmaps);
        former.Destroy();
        return texture;
    }

    private Texture(byte[] pixels, int width, int height, bool mipmaps)
    {
        (Width, Height, Pixels, Mipmaps) = (width, height, pixels, mipmaps);
    }

    /// <summary>Whether hosts draw it through a mipmap chain (smoother when shown smaller than its size).</summary>
    public bool Mipmaps { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>RGBA8 bytes, top row first. Change them through the texture's calls.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Goes up on every change a host must upload: <see cref="Apply"/> and decodes.</summary>
    public int Version { get; private set; }

    /// <inheritdoc />
    public bool IsDestroyed { get; private set; }

    // How many live views show it (see ShownTextures).
    internal int Showings { get; set; }

    /// <summary>Releases the pixels; the texture then counts as absent.</summary>
    public void Destroy()
    {
        CheckMainThread();
        IsDestroyed = true;
        Pixels = [];
    }

    /// <summary>Sets every pixel; entry 0 is the bottom-left pixel, rows run left to right, bottom to top.</summary>
    public void SetPixels(ReadOnlySpan<Colour> colours)
    {
        if (colours.Length != Width * Height)
            throw new ArgumentException($"Expected {Width * Height} colours for {Width} x {Height}, got {colours.Length}.", nameof(colours));
        SetPixelRows(0, colours);
    }

    /// <summary>
    /// Sets whole rows from <paramref name="firstRow"/> (counted from the bottom) up, as many as
    /// <paramref name="colours"/> fills; within a row entries run left to right.
    /// </summary>
    public void SetPixelRows(int firstRow, ReadOnlySpan<Colour> colours)
    {
        if (colours.Length % Width != 0 || firstRow < 0 || firstRow + colours.Length / Width > Height)
            throw new ArgumentException($"{colours.Length} colours from row {firstRow} are not whole rows of {Width} x {Height}.", nameof(colours));
        CheckMainThread();
        contentVersion++;
        if (Volatile.Read(ref encodesRunning) > 0)
            Pixels = (byte[])Pixels.Clone();
        var channels = MemoryMarshal.Cast<Colour, float>(colours);
        var rowChannels = Width * 4;
        for (var row = 0; row < colours.Length / Width; row++)
            PixelStore.ToBytes(channels.Slice(row * rowChannels, rowChannels), Pixels.AsSpan((Height - 1 - firstRow - row) * rowChannels, rowChannels));
    }

    /// <summary>The colour of the pixel at column x, row y counted from the bottom.</summary>
    public Colour GetPixel(int x, int y)
    {
        var at = ((Height - 1 - y) * Width + x) * 4;
        return new Colour(Pixels[at] / 255f, Pixels[at + 1] / 255f, Pixels[at + 2] / 255f, Pixels[at + 3] / 255f);
    }

    /// <summary>Marks the pixels as changed, so that the host uploads them.</summary>
    public void Apply()
    {
        CheckMainThread();
        Version++;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into this texture, which takes the picture's size. On failure
    /// (not a picture, corrupt, or over 8192 pixels a side) returns false and the texture becomes
    /// the 8 x 8 magenta and black placeholder.
    /// </summary>
    public bool LoadImage(byte[] data) => LoadImage(data, null);

    /// <summary>
    /// As <see cref="LoadImage(byte[])"/>, taking the pixels over from <paramref name="decoded"/>
    /// when it was decoded from these very bytes and not taken yet (see <see cref="Net.WebRequest.ResponsePicture"/>).
    /// </summary>
    public bool LoadImage(byte[] data, DecodedPicture? decoded)
    {
        CheckMainThread();
        // A picture of the same size is decoded straight into the pixels already held, unless an
        // encode running off the main thread still reads them.
        var image = decoded?.TakeFor(data) ?? ImageDecoder.TryDecode(data, Volatile.Read(ref encodesRunning) == 0 ? Pixels : null);
        if (image is null)
        {
            BecomePlaceholder();
            return false;
        }
        Adopt(image.Width, image.Height, image.Pixels);
        return true;
    }

    /// <summary>The pixels as PNG bytes; unchanged pixels are not encoded twice.</summary>
    public byte[] EncodeToPng()
    {
        CheckMainThread();
        if (encodedPng is not null && encodedVersion == contentVersion)
            return encodedPng;
        encodedPng = Encode(Pixels, Width, Height);
        encodedVersion = contentVersion;
        return encodedPng;
    }

    /// <summary>
    /// The pixels as PNG bytes, encoded on a worker thread so that a big picture does not hold up
    /// frames. Call it on the main thread; awaited there, it resumes there. The pixels as they are at
    /// the call are encoded, whatever changes later; unchanged pixels are not encoded twice.
    /// </summary>
    public async Task<byte[]> EncodeToPngAsync()
    {
        CheckMainThread();
        if (encodedPng is not null && encodedVersion == contentVersion)
            return encodedPng;
        var (pixels, width, height, version) = (Pixels, Width, Height, contentVersion);
        Interlocked.Increment(ref encodesRunning);
        byte[] png;
        try
        {
            png = await Task.Run(() => Encode(pixels, width, height)).ConfigureAwait(true);
        }
        finally
        {
            Interlocked.Decrement(ref encodesRunning);
        }
        if (version == contentVersion)
            (encodedPng, encodedVersion) = (png, version);
        return png;
    }

    private static unsafe byte[] Encode(byte[] pixels, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* start = pixels)
        {
            using var pixmap = new SKPixmap(info, (nint)start);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("The PNG encoder failed.");
            return data.ToArray();
        }
    }

    [Conditional("DEBUG")]
    private void CheckMainThread()
    {
        home ??= MainThreadContext.OfThisThread;
        home?.CheckAccess("A texture");
    }

    internal static Texture FromDecoded(DecodedImage? image)
    {
        var texture = new Texture(2, 2);
        if (image is null)
            texture.BecomePlaceholder();
        else
            texture.Adopt(image.Width, image.Height, image.Pixels);
        return texture;
    }

    private void Adopt(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        contentVersion++;
        Version++;
    }

    private void BecomePlaceholder()
    {
        var pixels = new byte[PlaceholderSide * PlaceholderSide * 4];
        for (var y = 0; y < PlaceholderSide; y++)
        {
            for (var x = 0; x < PlaceholderSide; x++)
            {
                var at = (y * PlaceholderSide + x) * 4;
                var magenta = (x + y) % 2 == 0;
                pixels[at] = magenta ? (byte)255 : (byte)0;
                pixels[at + 2] = magenta ? (byte)255 : (byte)0;
                pixels[at + 3] = 255;
            }
        }
        Adopt(PlaceholderSide, PlaceholderSide, pixels);
    }
}
