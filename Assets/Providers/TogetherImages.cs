namespace Easel.Assets.Providers;

// together's image generations: the step count is "steps", the picture comes back in base64 at
// data[0].b64_json (or, when a model answers so, an address at data[0].url).
internal sealed class TogetherImages : TextToImageProvider
{
    public override string Name => "together";

    protected override string Route(ProviderCall call) => "v1/images/generations";

    protected override byte[] Body(ProviderCall call) => ProviderJson.Write(writer =>
    {
        ProviderJson.Options(writer, call.Options, stepsName: "steps");
        writer.WriteString("prompt", call.Prompt);
        writer.WriteString("response_format", "base64");
        writer.WriteString("model", call.ProviderId);
    });

    public override ProviderStep Read(WebRequest answer, ProviderCall call)
    {
        var first = ProviderJson.Object(answer.ResponseBytes).Member("data").Item(0);
        if (first.Member("url").Address() is { } url)
            return new ProviderStep.Download(url);
        return first.Member("b64_json").Base64() is { } bytes ? new ProviderStep.Picture(bytes) : Nothing(answer);
    }
}
