using System.Text.Json;

namespace Easel.Assets.Providers;

// fal's queue: the submit answers a request id and the address of its result; its status is asked
// until "COMPLETED", then the result names the picture's address at images[0].url. Status and result
// go through the router under fal's prefix, with the submit's query.
internal sealed class FalQueue : TextToImageProvider
{
    private const string Query = "?_subdomain=queue";

    public override string Name => "fal-ai";

    protected override string Route(ProviderCall call) => call.ProviderId + Query;

    protected override byte[] Body(ProviderCall call) => ProviderJson.Write(writer =>
    {
        ProviderJson.Options(writer, call.Options);
        writer.WriteString("prompt", call.Prompt);
    });

    public override ProviderStep Read(WebRequest answer, ProviderCall call)
    {
        var queued = ProviderJson.Object(answer.ResponseBytes);
        if (queued.Member("request_id").Text() is not { Length: > 0 } || ProviderJson.PathOf(queued.Member("response_url").Text()) is not { } path)
            return Nothing(answer);
        var result = At(call, path + Query);
        var status = At(call, path + "/status" + Query);
        return queued.Member("status").Text() == "COMPLETED" ? Result(call, result) : Poll(call, status, result, pause: true);
    }

    private ProviderStep Poll(ProviderCall call, string status, string result, bool pause) =>
        new ProviderStep.Ask(status, pause, answer =>
            ProviderJson.Object(answer.ResponseBytes).Member("status").Text() switch
            {
                "COMPLETED" => Result(call, result),
                "IN_QUEUE" or "IN_PROGRESS" => Poll(call, status, result, pause: true),
                _ => Nothing(answer),
            });

    private ProviderStep Result(ProviderCall call, string result) =>
        new ProviderStep.Ask(result, false, answer =>
            ProviderJson.Object(answer.ResponseBytes).Member("images").Item(0).Member("url").Address() is { } url
                ? new ProviderStep.Download(url)
                : Nothing(answer));
}
