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

    // The pixels for a load of exactly these bytes, once; null for any other bytes or once taken.
    internal DecodedImage? TakeFor(byte[] data) =>
        ReferenceEquals(data, source) ? Interlocked.Exchange(ref image, null) : null;
}
