/*
 * Turns one prompt into a chain of steps for the caller to carry out: nothing here sends or waits,
 * and the result's address lives on only in the reader that each question carries.
 */
namespace Easel.Assets.Providers;

// wavespeed's task: the submit names where its result will be (data.urls.get); that is asked through
// the router until its status is "completed", and the picture's address is outputs[0].
internal sealed class WavespeedTask : TextToImageProvider
{
    public override string Name => "wavespeed";

    /// <summary>
    /// The model is named here alone, not in the body: "a/b" is posted to
    /// {router}/wavespeed/api/v3/a/b.
    /// </summary>
    protected override string Route(ProviderCall call) => "api/v3/" + call.ProviderId;

    protected override byte[] Body(ProviderCall call) => ProviderJson.Write(writer =>
    {
        ProviderJson.Options(writer, call.Options);
        writer.WriteString("prompt", call.Prompt);
    });

    /// <summary>
    /// The first question goes out without a pause; At sets the path "/x/y" behind
    /// {router}/wavespeed.
    /// </summary>
    public override ProviderStep Read(WebRequest answer, ProviderCall call) =>
        ProviderJson.PathOf(ProviderJson.Object(answer.ResponseBytes).Member("data").Member("urls").Member("get").Text()) is { } path
            ? Poll(At(call, path), pause: false)
            : Nothing(answer);

    private ProviderStep Poll(string result, bool pause) =>
        new ProviderStep.Ask(result, pause, answer =>
        {
            var data = ProviderJson.Object(answer.ResponseBytes).Member("data");
            // A missing or unlisted status ends the chain without a picture, so a further
            // in-progress word must join "created" and "processing" to keep asking.
            return data.Member("status").Text() switch
            {
                "completed" => data.Member("outputs").Item(0).Address() is { } url ? new ProviderStep.Download(url) : Nothing(answer),
                "failed" => new ProviderStep.NoPicture($"{Name} could not make the picture: {ProviderJson.Describe(System.Text.Encoding.UTF8.GetBytes(data.Member("error").Text() ?? "no reason given"))}"),
                "created" or "processing" => Poll(result, pause: true),
                _ => Nothing(answer),
            };
        });
}
