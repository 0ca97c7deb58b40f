/*
 * Gets the picture in one exchange: the submit's answer carries the bytes, so Read asks no
 * follow-up and needs no download.
 */
namespace Easel.Assets.Providers;

// nscale's image generations: the picture comes back in base64 at data[0].b64_json.
internal sealed class NscaleImages : TextToImageProvider
{
    public override string Name => "nscale";

    protected override string Route(ProviderCall call) => "v1/images/generations";

    protected override byte[] Body(ProviderCall call) => ProviderJson.Write(writer =>
    {
        ProviderJson.Options(writer, call.Options);
        // Read looks only at b64_json; an answer giving an address instead would end in Nothing.
        writer.WriteString("response_format", "b64_json");
        writer.WriteString("prompt", call.Prompt);
        writer.WriteString("model", call.ProviderId);
    });

    /// <summary>
    /// A missing member, empty list or invalid base64 becomes null along the chain.
    /// </summary>
    public override ProviderStep Read(WebRequest answer, ProviderCall call) =>
        ProviderJson.Object(answer.ResponseBytes).Member("data").Item(0).Member("b64_json").Base64() is { } bytes
            ? new ProviderStep.Picture(bytes)
            : Nothing(answer);
}
