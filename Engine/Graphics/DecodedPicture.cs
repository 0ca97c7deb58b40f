namespace Easel.Engine.Graphics;

/// <summary>
/// A picture decoded ahead of time from known bytes (a web answer is decoded off the main thread
/// as it arrives), so that <see cref="Texture.LoadImage(byte[], DecodedPicture?)"/> of those same
/// bytes takes the pixels over instead of decoding again. The pixels go to the first such load;
/// later loads decode anew.
/// </summary>
public sealed class DecodedPicture
{
    private readonly byte[] source;
    private DecodedImage? image;

    internal DecodedPicture(byte[] source, DecodedImage image)
    {
        this.source = source;
        this.image = image;
    }

    /// <summary>
    /// Decodes <paramref name="data"/> (PNG or JPEG, at most 8192 pixels a side) for a later load of
    /// these same bytes; null when they are not such a picture. Safe on any thread; meant for a worker.
    /// </summary>
    public static DecodedPicture? Decode(byte[] data) =>
        ImageDecoder.TryDecode(data) is { } image ? new DecodedPicture(data, image) : null;

    // The pixels for a load of exactly these bytes, once; null for any other bytes or once taken.
    internal DecodedImage? TakeFor(byte[] data) =>
        ReferenceEquals(data, source) ? Interlocked.Exchange(ref image, null) : null;
}
