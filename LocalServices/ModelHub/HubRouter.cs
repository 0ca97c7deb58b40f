namespace Easel.LocalServices.ModelHub;

/// <summary>
/// The hub's router on its own base: <c>/{provider}/...</c> goes to that provider's routes, each of
/// which needs the hub's token, and <c>GET /files/{id}.png</c> gives a job's picture to anyone, as a
/// provider's file host does. hf-inference is the inference API's own answer.
/// </summary>
internal sealed class HubRouter(Func<RecordedRequest, bool> authorised, Func<RecordedRequest, string, Reply> inferenceApi)
{
    private static readonly Dictionary<string, Func<RouterCall, Reply>> Providers = new(StringComparer.Ordinal)
    {
        [HubProvider.FalAi] = FalQueue.Answer,
        [HubProvider.Replicate] = ReplicatePredictions.Answer,
        [HubProvider.Together] = TogetherImages.Answer,
        [HubProvider.Nscale] = NscaleImages.Answer,
        [HubProvider.Wavespeed] = WavespeedTasks.Answer,
    };

    private readonly RouterJobs jobs = new();

    public Reply Answer(RecordedRequest request, string path, string routerBase)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts is ["files", var file])
            return File(request, file);
        if (parts is not [var provider, .. var rest] || (provider != HubProvider.HfInference && !Providers.ContainsKey(provider)))
            return RouterCall.NoRoute();
        if (!authorised(request))
            return HubJson.Error(401, "Invalid credentials in Authorization header");
        if (provider != HubProvider.HfInference)
            return Providers[provider](new RouterCall(request, rest, routerBase, jobs));
        if (rest is not ["models", var owner, var name])
            return RouterCall.NoRoute();
        var model = $"{owner}/{name}";
        return HubCatalogue.Serving(HubProvider.HfInference, model) is null ? RouterCall.NotSupported(HubProvider.HfInference) : inferenceApi(request, model);
    }

    private Reply File(RecordedRequest request, string file)
    {
        if (request.Method != Microsoft.AspNetCore.Http.HttpMethods.Get)
            return RouterCall.WrongMethod("GET");
        return file.EndsWith(".png", StringComparison.Ordinal) && jobs.Find(file[..^4]) is { } job
            ? Reply.Bytes(job.Picture, "image/png")
            : RouterCall.NoJob();
    }
}
