using SkiaSharp;

namespace Easel.Engine.Graphics;

/// <summary>A picture read from a file: its pixels, shrunk to fit a size, and its PNG text notes.</summary>
public sealed record PictureFile(Texture Picture, IReadOnlyList<KeyValuePair<string, string>> Notes)
{
    /// <summary>The picture's own size in the file, before any shrinking.</summary>
    public (int Width, int Height) FullSize { get; init; }
    /// <summary>What was left out of the notes and why, one line each (a note too large to read).</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    // Larger files are not pictures this app saved; reading them would only cost memory.
    private const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Reads and decodes the file at <paramref name="path"/> off the calling thread, shrinking the
    /// picture (keeping its shape) so that neither side exceeds <paramref name="maxSide"/> pixels.
    /// Null when the file cannot be read or is not a PNG or JPEG picture.
    /// </summary>
    public static Task<PictureFile?> LoadAsync(string path, int maxSide) => Task.Run(() => Load(path, maxSide));

    private static PictureFile? Load(string path, int maxSide)
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
                return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var image = ImageDecoder.TryDecode(bytes);
        if (image is null)
            return null;
        var problems = new List<string>();
        var notes = PngText.Read(bytes, problems.Add);
        return new PictureFile(Texture.FromDecoded(Shrink(image, maxSide)), notes) { FullSize = (image.Width, image.Height), Problems = problems };
    }

    private static unsafe DecodedImage Shrink(DecodedImage image, int maxSide)
    {
        var scale = Math.Min(1.0, (double)maxSide / Math.Max(image.Width, image.Height));
        if (scale >= 1.0)
            return image;
        var width = Math.Max(1, (int)Math.Round(image.Width * scale));
        var height = Math.Max(1, (int)Math.Round(image.Height * scale));
        var pixels = new byte[width * height * 4];
        fixed (byte* source = image.Pixels)
        fixed (byte* target = pixels)
        {
            using var from = new SKPixmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)source);
            using var to = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)target);
            from.ScalePixels(to, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        return new DecodedImage(width, height, pixels);
    }
}
