namespace Easel.LocalServices.ModelHub;

/// <summary>
/// fal-ai's queue behind the router (<c>/fal-ai/{providerId}</c>, the id may hold slashes): a POST
/// of <c>{"prompt": ..., ...}</c> answers <c>{"request_id","status":"IN_QUEUE","response_url","status_url"}</c>,
/// whose addresses have the queue host's paths, <c>/{providerId}/requests/{id}</c> (without the
/// router's "/fal-ai"). A GET of <c>.../requests/{id}/status</c> answers IN_PROGRESS the first time,
/// COMPLETED after; a GET of <c>.../requests/{id}</c> then gives the images, and before that a 400.
/// Any query (the router's "_subdomain=queue") is accepted.
/// </summary>
internal static class FalQueue
{
    private const string Provider = HubProvider.FalAi;

    public static Reply Answer(RouterCall call) => call.Path switch
    {
        [.. var id, "requests", var job, "status"] when id.Length > 0 => call.IsGet ? Status(call, string.Join('/', id), job) : RouterCall.WrongMethod("GET"),
        [.. var id, "requests", var job] when id.Length > 0 => call.IsGet ? Result(call, string.Join('/', id), job) : RouterCall.WrongMethod("GET"),
        { Length: > 0 } id => call.IsPost ? Submit(call, string.Join('/', id)) : RouterCall.WrongMethod("POST"),
        _ => RouterCall.NoRoute(),
    };

    private static Reply Submit(RouterCall call, string providerId)
    {
        if (HubCatalogue.Serving(Provider, providerId) is not { } served)
            return RouterCall.NotSupported(Provider);
        if (HubFaults.Of(Provider, served.Model.Id) is { } fault)
            return fault;
        if (ProviderInput.Body(call.Request, out var problem) is not { } body || ProviderInput.Task(body, "num_inference_steps", out problem) is not { } task)
            return HubJson.Error(400, problem);
        // The seed the result reports draws the same picture again when sent back.
        var job = call.Jobs.Add(Provider, providerId, served.Model.Id, task with { Seed = task.Seed ?? SeedOf(task.Prompt) });
        var responseUrl = $"{call.RouterBase}/{providerId}/requests/{job.Id}";
        return HubJson.Object(writer =>
        {
            writer.WriteString("request_id", job.Id);
            writer.WriteString("status", "IN_QUEUE");
            writer.WriteString("response_url", responseUrl);
            writer.WriteString("status_url", responseUrl + "/status");
        });
    }

    private static Reply Status(RouterCall call, string providerId, string id)
    {
        if (Job(call, providerId, id, out var refusal) is not { } job)
            return refusal;
        var status = job.Poll() == 0 ? "IN_PROGRESS" : "COMPLETED";
        return HubJson.Object(writer => writer.WriteString("status", status));
    }

    private static Reply Result(RouterCall call, string providerId, string id)
    {
        if (Job(call, providerId, id, out var refusal) is not { } job)
            return refusal;
        // Completed once a status look has said so.
        if (job.Polls < 2)
            return Reply.Text("""{"detail":"Request is still in progress"}""", 400, "application/json");
        return HubJson.Object(writer =>
        {
            writer.WriteStartArray("images");
            writer.WriteStartObject();
            writer.WriteString("url", call.FileUrl(job));
            writer.WriteNumber("width", job.Task.Width);
            writer.WriteNumber("height", job.Task.Height);
            writer.WriteString("content_type", "image/png");
            writer.WriteEndObject();
            writer.WriteEndArray();
            writer.WriteNumber("seed", job.Task.Seed!.Value);
            writer.WriteString("prompt", job.Task.Prompt);
        });
    }

    private static RouterJob? Job(RouterCall call, string providerId, string id, out Reply refusal)
    {
        refusal = RouterCall.NotSupported(Provider);
        if (HubCatalogue.Serving(Provider, providerId) is null)
            return null;
        refusal = RouterCall.NoJob();
        return call.Jobs.Find(id) is { } job && job.Provider == Provider && job.ProviderId == providerId ? job : null;
    }

    // A seed for a request that gave none, the same for the same prompt.
    private static long SeedOf(string prompt) => (long)(Convert.ToUInt64(StableHex.Of(prompt, 16), 16) % 4_294_967_296);
}
