using SkiaSharp;

namespace Easel.Engine.Graphics;

/// <summary>A picture read from a file: its pixels, shrunk to fit a size, and its PNG text notes.</summary>
public sealed record PictureFile(Texture Picture, IReadOnlyList<KeyValuePair<string, string>> Notes)
{
    /// <summary>The picture's own size in the file, before any shrinking.</summary>
    public (int Width, int Height) FullSize { get; init; }
    /// <summary>What was left out of the notes and why, one line each (a note too large to read).</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>True when <see cref="Picture"/> is a plain tile in place of a picture too large to decode for this size.</summary>
    public bool IsTile { get; init; }

    /// <summary>Pictures of more pixels than this get a plain tile as a thumbnail and are decoded only when opened large.</summary>
    public const long MaxThumbnailPixels = 40_000_000;

    // A codec that can neither scale nor read in bands is decoded whole only up to this many pixels.
    private const long MaxWholePixels = (long)ImageDecoder.MaxSide * ImageDecoder.MaxSide;

    // One picture is decoded at a time, so that a page of big pictures never holds more than one.
    private static readonly SemaphoreSlim OneAtATime = new(1, 1);

    // Larger files are not pictures this app saved; reading them would only cost memory.
    private const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Reads and decodes the file at <paramref name="path"/> off the calling thread, shrinking the
    /// picture (keeping its shape) so that neither side exceeds <paramref name="maxSide"/> pixels.
    /// Null when the file cannot be read or is not a PNG or JPEG picture.
    /// </summary>
    public static Task<PictureFile?> LoadAsync(string path, int maxSide) => LoadAsync(path, maxSide, long.MaxValue);

    /// <summary>
    /// As <see cref="LoadAsync(string, int)"/>, but a picture of more than <paramref name="tileOverPixels"/>
    /// pixels is not decoded: its <see cref="Picture"/> is a plain tile and <see cref="IsTile"/> is true.
    /// Pictures are decoded one at a time, each straight to the size wanted where its format allows.
    /// </summary>
    public static async Task<PictureFile?> LoadAsync(string path, int maxSide, long tileOverPixels)
    {
        await OneAtATime.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Task.Run(() => Load(path, maxSide, tileOverPixels)).ConfigureAwait(false);
        }
        finally
        {
            OneAtATime.Release();
        }
    }

    private static PictureFile? Load(string path, int maxSide, long tileOverPixels)
    {
        byte[] bytes;
        try
        {
            // Anything but a regular file (a FIFO left in the album, say) is refused at once, never waited on.
            if (Data.RegularFile.ReadAll(path, MaxFileBytes) is not { } read)
                return null;
            bytes = read;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (ShrinkingDecoder.SizeOf(bytes) is not var (width, height) || width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
            return null;
        var problems = new List<string>();
        var notes = PngText.Read(bytes, problems.Add);
        if ((long)width * height > tileOverPixels)
            return new PictureFile(Tile(), notes) { FullSize = (width, height), Problems = problems, IsTile = true };
        var image = ShrinkingDecoder.Decode(bytes, maxSide, MaxWholePixels);
        if (image is null)
            return null;
        return new PictureFile(Texture.FromDecoded(image), notes) { FullSize = (width, height), Problems = problems };
    }

    // A plain grey tile, the same for every picture too large for a thumbnail.
    private static Texture Tile()
    {
        var tile = new Texture(2, 2);
        tile.SetPixels([new Colour(0.35f, 0.35f, 0.38f, 1), new Colour(0.35f, 0.35f, 0.38f, 1), new Colour(0.35f, 0.35f, 0.38f, 1), new Colour(0.35f, 0.35f, 0.38f, 1)]);
        tile.Apply();
        return tile;
    }
}
