using Easel.Engine.Graphics;

namespace Easel.Engine.Net;

// What an exchange brought back, handed from the network thread to the main thread; the body
// decoded as a picture when it is one.
internal sealed record Outcome(WebResult Result, WebFailure? Failure, int Status, byte[] Body, string ContentType = "", DecodedImage? Picture = null, string Link = "", IReadOnlyDictionary<string, string>? Headers = null)
{
    public string Error => Failure?.Error ?? "";

    public static Outcome Failed(WebFailure failure) => new(WebResult.ConnectionError, failure, 0, []);
}
