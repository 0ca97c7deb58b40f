using System.Diagnostics;

namespace Easel.Assets.Providers;

/// <summary>
/// One picture asked of a provider through the router, as a step sequence: the submit, the provider's
/// follow-up questions (each after a short pause while its queue is not done), then the picture, from
/// the answer itself or fetched from the address it gave. Every failure is one error line; the
/// sequence then ends with no <see cref="Picture"/>. Nothing is ever sent again by itself.
/// </summary>
internal sealed class ProviderExchange(World world, TextToImageProvider provider, ProviderCall call, bool otherProviders)
{
    /// <summary>How long a queue that is not done yet is left before it is asked again.</summary>
    public const double PauseSeconds = 0.5;

    /// <summary>The picture, once the sequence ended well.</summary>
    public Texture? Picture { get; private set; }

    /// <summary>The steps; <paramref name="holdWait"/> keeps the wait on show (and cancellable) through a pause; null for an exchange no screen shows.</summary>
    public IEnumerator<StepWait?> Run(Func<ExchangeWait>? holdWait)
    {
        var began = Stopwatch.GetTimestamp();
        using var submit = provider.Submit(world.Web, call);
        yield return submit.Send();
        if (Failed(submit))
            yield break;
        // Answers are read away from the main thread: a picture in base64 is megabytes of JSON.
        var reading = world.Web.ReadAway(() => provider.Read(submit, call));
        yield return StepWait.For(reading);
        var next = reading.Result;
        while (next is ProviderStep.Ask ask)
        {
            if (Stopwatch.GetElapsedTime(began) > world.Web.Timeout)
            {
                Said($"Error: {provider.Name} had no picture ready within {world.Web.Timeout.TotalSeconds:0.###} s.", $"{provider.Name} had no picture ready within {world.Web.Timeout.TotalSeconds:0.###} s.");
                yield break;
            }
            if (ask.Pause)
            {
                using var pause = holdWait?.Invoke();
                for (var left = PauseSeconds; left > 0; left -= world.Clock.UnscaledDeltaSeconds)
                {
                    yield return null;
                    if (pause is { Cancelled.IsCancellationRequested: true })
                        yield break;
                }
            }
            using var follow = TextToImageProvider.Follow(world.Web, call, ask.Url);
            yield return follow.Send();
            if (Failed(follow))
                yield break;
            var then = world.Web.ReadAway(() => ask.Then(follow));
            yield return StepWait.For(then);
            next = then.Result;
        }
        switch (next)
        {
            case ProviderStep.Download download:
                using (var fetch = world.Web.GetAnsweredTexture(download.Url, call.Router))
                {
                    yield return fetch.Send();
                    if (fetch.Result is WebResult.ConnectionError or WebResult.ProtocolError)
                    {
                        var failure = fetch.Failure! with { Lead = "The picture could not be downloaded: " };
                        world.Log.Error($"Error: {provider.Name}'s picture could not be downloaded: {fetch.Error}", failure);
                    }
                    else if (fetch.Result is WebResult.DataProcessingError)
                        world.Log.Error("Error: " + fetch.NotAPictureError, fetch.NotAPictureFailure);
                    else
                        Picture = fetch.Texture;
                }
                break;
            case ProviderStep.Picture carried:
                var decoding = world.Web.ReadAway(() => DecodedPicture.Decode(carried.Bytes));
                yield return StepWait.For(decoding);
                var texture = new Texture(2, 2);
                if (texture.LoadImage(carried.Bytes, decoding.Result))
                    Picture = texture;
                else
                {
                    var notAPicture = WebFailure.NotAPicture(carried.Bytes.Length, "");
                    world.Log.Error("Error: " + notAPicture.Error, notAPicture);
                }
                break;
            case ProviderStep.NoPicture nothing:
                Said("Error: " + nothing.Why, $"{provider.Name} answered without a picture; nothing is shown.");
                break;
        }
    }

    private bool Failed(WebRequest request)
    {
        if (request.Result is not (WebResult.ConnectionError or WebResult.ProtocolError))
            return false;
        var text = $"Error: {provider.Name}: {request.Error}";
        if (ProviderWords.For(request, provider.Name, otherProviders) is { } words)
            world.Log.Error(text, words.Plain, words.Failure);
        else
            world.Log.Error(text, request.Failure!);
        return true;
    }

    private void Said(string text, string plain) => world.Log.Error(text, plain);
}
