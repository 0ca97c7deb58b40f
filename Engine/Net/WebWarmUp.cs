using Easel.Engine.Graphics;
using SkiaSharp;

namespace Easel.Engine.Net;

public sealed partial class Web
{
    /// <summary>
    /// Pays the first-use costs of an exchange ahead of the first one a person asks for: one form POST
    /// through the shared client, its answer read and decoded as a picture and taken into a texture,
    /// and a JPEG decode, all against a one-shot peer on 127.0.0.1 in this process, so nothing is sent
    /// to any service. Runs on a worker; call it once the first frame is shown. While it runs
    /// <see cref="OpenRequests"/> counts its one request; <see cref="InFlight"/> does not. True when
    /// the whole path ran: the answer came and decoded. With a proxy that loopback addresses do not
    /// bypass, only the decoders are warmed, since the request would reach the proxy.
    /// </summary>
    public Task<bool> WarmUpAsync() => Task.Run(async () =>
    {
        var jpeg = ImageDecoder.TryDecode(TinyJpeg());
        using var peer = new LoopbackAnswer();
        if (!HttpClient.DefaultProxy.IsBypassed(new Uri(peer.Url)))
            return false;
        using var cancel = new CancellationTokenSource(Timeout);
        var png = new Texture(2, 2).EncodeToPng();
        var answering = peer.AnswerOnceAsync(png, "image/png", cancel.Token);
        using var request = PostForm(peer.Url, [new("inputs", "warm-up")]);
        request.SetHeader("Authorization", "Bearer warm-up");
        var outcome = await Exchange(request, cancel.Token).ConfigureAwait(false);
        await answering.ConfigureAwait(false);
        return outcome.Picture is { } picture
            && new Texture(2, 2).LoadImage(outcome.Body, new DecodedPicture(outcome.Body, picture))
            && jpeg is not null;
    });

    private static byte[] TinyJpeg()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 80);
        return data.ToArray();
    }
}
