namespace Easel.Assets.Providers;

// replicate's prediction, asked to wait for its output ("Prefer: wait"): the picture's address is
// the output, one text or the first of a list. A model named with ":VERSION" is asked by version.
internal sealed class ReplicatePrediction : TextToImageProvider
{
    public override string Name => "replicate";

    protected override IEnumerable<(string Name, string Value)> ExtraHeaders => [("Prefer", "wait")];

    protected override string Route(ProviderCall call) =>
        call.ProviderId.Contains(':', StringComparison.Ordinal) ? "v1/predictions" : $"v1/models/{call.ProviderId}/predictions";

    protected override byte[] Body(ProviderCall call) => ProviderJson.Write(writer =>
    {
        writer.WriteStartObject("input");
        ProviderJson.Options(writer, call.Options);
        writer.WriteString("prompt", call.Prompt);
        writer.WriteEndObject();
        if (call.ProviderId.Split(':') is [_, var version])
            writer.WriteString("version", version);
    });

    public override ProviderStep Read(WebRequest answer, ProviderCall call)
    {
        var output = ProviderJson.Object(answer.ResponseBytes).Member("output");
        var url = output.Address() ?? output.Item(0).Address();
        return url is null ? Nothing(answer) : new ProviderStep.Download(url);
    }
}
