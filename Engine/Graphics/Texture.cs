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

    /// <summary>Creates a texture of the given size, transparent black.</summary>
    public Texture(int width, int height)
    {
        if (width < 1 || height < 1 || width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {ImageDecoder.MaxSide} pixels a side, not {width} x {height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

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

    /// <summary>Releases the pixels; the texture then counts as absent.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        Pixels = [];
    }

    /// <summary>Sets every pixel; entry 0 is the bottom-left pixel, rows run left to right, bottom to top.</summary>
    public void SetPixels(ReadOnlySpan<Colour> colours)
    {
        if (colours.Length != Width * Height)
            throw new ArgumentException($"Expected {Width * Height} colours for {Width} x {Height}, got {colours.Length}.", nameof(colours));
        contentVersion++;
        var pixels = Pixels;
        for (var row = 0; row < Height; row++)
        {
            var source = colours.Slice(row * Width, Width);
            var target = (Height - 1 - row) * Width * 4;
            for (var x = 0; x < source.Length; x++)
            {
                var c = source[x];
                var at = target + x * 4;
                pixels[at] = Colour.ToByte(c.R);
                pixels[at + 1] = Colour.ToByte(c.G);
                pixels[at + 2] = Colour.ToByte(c.B);
                pixels[at + 3] = Colour.ToByte(c.A);
            }
        }
    }

    /// <summary>The colour of the pixel at column x, row y counted from the bottom.</summary>
    public Colour GetPixel(int x, int y)
    {
        var at = ((Height - 1 - y) * Width + x) * 4;
        return new Colour(Pixels[at] / 255f, Pixels[at + 1] / 255f, Pixels[at + 2] / 255f, Pixels[at + 3] / 255f);
    }

    /// <summary>Marks the pixels as changed, so that the host uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Decodes PNG or JPEG bytes into this texture, which takes the picture's size. On failure
    /// (not a picture, corrupt, or over 8192 pixels a side) returns false and the texture becomes
    /// the 8 x 8 magenta and black placeholder.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        // A picture of the same size is decoded straight into the pixels already held.
        var image = ImageDecoder.Take(data, Pixels);
        if (image is null)
        {
            BecomePlaceholder();
            return false;
        }
        Adopt(image.Width, image.Height, image.Pixels);
        return true;
    }

    /// <summary>The pixels as PNG bytes; unchanged pixels are not encoded twice.</summary>
    public unsafe byte[] EncodeToPng()
    {
        if (encodedPng is not null && encodedVersion == contentVersion)
            return encodedPng;
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* start = Pixels)
        {
            using var pixmap = new SKPixmap(info, (nint)start);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("The PNG encoder failed.");
            encodedPng = data.ToArray();
        }
        encodedVersion = contentVersion;
        return encodedPng;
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
