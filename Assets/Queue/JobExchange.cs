using System.Diagnostics;
using Easel.Assets.ModelScreens;
using Easel.Assets.Providers;
using Easel.Assets.Shell;

namespace Easel.Assets.Queue;

/// <summary>
/// One picture of a job, as a step sequence: the very request its model screen sends (the hub's
/// own through <see cref="HubRequest"/>, another provider's through <see cref="ProviderExchange"/>),
/// then the picture with the notes Save writes, landed by <see cref="RecentResults"/>. Ends with
/// <see cref="Path"/> set, or <see cref="Reason"/> in plain words.
/// </summary>
internal sealed class JobExchange(World world, QueueJob job, int index)
{
    public string? Path { get; private set; }

    public string? Reason { get; private set; }

    public void Failed(string reason) => Reason = reason;

    /// <summary>Seconds from the request's start to its answer.</summary>
    public double ExchangeSeconds { get; private set; }

    public IEnumerator<StepWait?> Run()
    {
        var options = job.OptionsOf(index);
        var mark = world.Log.Written;
        var began = Stopwatch.GetTimestamp();
        Texture? picture = null;
        var providerId = job.ProviderId;
        if (job.Provider.Length == 0 || job.Provider == TextToImageProvider.HubOwn || TextToImageProvider.Named(job.Provider) is not { } provider)
        {
            using var request = HubRequest.Build(world.Web, HubTarget.Url(world.Settings, job.Endpoint, job.Path), HubTarget.Token(world.Settings, job.Endpoint), job.Prompt, options);
            yield return request.Send().InBackground();
            ExchangeSeconds = Stopwatch.GetElapsedTime(began).TotalSeconds;
            if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
            {
                var words = ProviderWords.For(request, null);
                world.Log.Error($"Queue: {job.Model}: Error: {request.Error}", words?.Plain ?? AppWording.Instance.Words(request.Failure!, AppWording.Hub), words?.Failure ?? request.Failure);
                Reason = words?.Plain ?? AppWording.Instance.Words(request.Failure!, AppWording.Hub);
                yield break;
            }
            var texture = new Texture(2, 2);
            if (!texture.LoadImage(request.ResponseBytes, request.ResponsePicture))
            {
                world.Log.Error($"Queue: {job.Model}: Error: {request.NotAPictureError}", request.NotAPictureFailure);
                Reason = AppWording.Instance.Words(request.NotAPictureFailure, AppWording.Hub);
                yield break;
            }
            picture = texture;
        }
        else
        {
            // A job from the command line names only the provider: the hub says how it names the model.
            if (providerId.Length == 0)
            {
                using var look = world.Web.Create("GET", ProviderMapping.Url(world.Settings.ModelHubWebAddressBase, job.Model));
                yield return look.Send().InBackground();
                var mapping = look.Result is WebResult.Success ? ProviderMapping.Read(look.ResponseBytes, out _) : null;
                if (mapping?.Of(provider.Name)?.ProviderId is not { Length: > 0 } named)
                {
                    Reason = $"{provider.Name} does not serve {job.Model} now, or the hub could not say.";
                    world.Log.Error($"Queue: {job.Model}: {Reason} {look.Error}".TrimEnd(), Reason);
                    yield break;
                }
                providerId = named;
            }
            var exchange = new ProviderExchange(world, provider, new ProviderCall(world.Settings.ModelHubRouterBase, world.Settings.ModelHubRouterToken, providerId, job.Prompt, options), false);
            // No screen waits for it: its pauses show no busy mark, and only the queue cancels it.
            using (var steps = exchange.Run(null))
            {
                while (steps.MoveNext())
                    yield return steps.Current;
            }
            ExchangeSeconds = Stopwatch.GetElapsedTime(began).TotalSeconds;
            if (exchange.Picture is not { } landed)
            {
                Reason = LastWords(mark) ?? $"{provider.Name} gave no picture.";
                yield break;
            }
            picture = landed;
        }
        var settings = new PictureSettings(job.Prompt, Sized(options, picture), job.Model, job.Provider == TextToImageProvider.HubOwn ? "" : job.Provider, providerId);
        // Encoded, noted and written in one piece of work away from the main thread: one frame's wait, not three.
        var landing = Session.RecentResults.Keep(world, Noted(picture.EncodeToPngAsync(), settings), job.Model);
        yield return StepWait.For(landing);
        if (landing.IsFaulted)
        {
            var why = landing.Exception?.InnerException?.Message ?? "";
            Reason = "The picture could not be written to the recent folder: " + why;
            world.Log.Error($"Queue: {job.Model}: the picture could not be written to the recent folder: {why}", Reason);
            yield break;
        }
        Path = landing.Result;
    }

    private static async Task<byte[]> Noted(Task<byte[]> encoding, PictureSettings settings) =>
        PictureNotes.Add(await encoding.ConfigureAwait(false), settings);

    // As Save notes it: a size that was asked for is the size that came back.
    private static GenerationOptions Sized(GenerationOptions options, Texture picture) =>
        options is { Width: null, Height: null } ? options : options with { Width = picture.Width, Height = picture.Height };

    private string? LastWords(long mark)
    {
        var lines = world.Log.LatestSince(mark, (int)Math.Min(100, world.Log.Written - mark));
        return lines.LastOrDefault(l => l.Level == LogLevel.Error) is { Text.Length: > 0 } line ? PlainWords.For(line, AppWording.Instance, AppWording.Hub) : null;
    }
}
