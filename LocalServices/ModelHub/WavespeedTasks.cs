/*
 * Plays a task that takes time, although nothing runs between the two requests. Submit stores a
 * job in the list the router's providers share and answers with the address to ask next; Result
 * finds that job by id and derives its state from the job's own count of looks. Asking for the
 * state therefore changes it.
 */
namespace Easel.LocalServices.ModelHub;

/// <summary>
/// wavespeed's tasks behind the router: a POST of <c>{"prompt", ...}</c> to
/// <c>/wavespeed/api/v3/{providerId}</c> answers <c>{"code":200,"message":"success","data":{"id","urls":{"get"}}}</c>,
/// whose address has the provider's path, <c>/api/v3/predictions/{id}/result</c> (without the
/// router's "/wavespeed"). A GET of <c>/wavespeed/api/v3/predictions/{id}/result</c> answers the task
/// "processing" with no outputs the first time, "completed" with its one output address after.
/// </summary>
internal static class WavespeedTasks
{
    private const string Provider = HubProvider.Wavespeed;

    /// <summary>
    /// The result route must stay first, since the slice below would also match it and take
    /// "predictions/{id}/result" for a model id. The slice lets ids hold slashes: api/v3/a/b gives
    /// "a/b".
    /// </summary>
    public static Reply Answer(RouterCall call) => call.Path switch
    {
        ["api", "v3", "predictions", var id, "result"] => call.IsGet ? Result(call, id) : RouterCall.WrongMethod("GET"),
        ["api", "v3", .. var id] when id.Length > 0 => call.IsPost ? Submit(call, string.Join('/', id)) : RouterCall.WrongMethod("POST"),
        _ => RouterCall.NoRoute(),
    };

    private static Reply Submit(RouterCall call, string providerId)
    {
        if (HubCatalogue.Serving(Provider, providerId) is not { } served)
            return RouterCall.NotSupported(Provider);
        if (HubFaults.Of(Provider, served.Model.Id) is { } fault)
            return fault;
        // When Body fails, Task is not called and Body's problem stands; otherwise Task overwrites
        // it.
        if (ProviderInput.Body(call.Request, out var problem) is not { } body || ProviderInput.Task(body, "num_inference_steps", out problem) is not { } task)
            return HubJson.Error(400, problem);
        var job = call.Jobs.Add(Provider, providerId, served.Model.Id, task);
        return Success(writer =>
        {
            writer.WriteString("id", job.Id);
            writer.WriteStartObject("urls");
            writer.WriteString("get", $"{call.RouterBase}/api/v3/predictions/{job.Id}/result");
            writer.WriteEndObject();
        });
    }

    private static Reply Result(RouterCall call, string id)
    {
        // Another provider's job is answered like an unknown id.
        if (call.Jobs.Find(id) is not { Provider: Provider } job)
            return RouterCall.NoJob();
        // Poll gives the looks before this one: 0 at first, so "processing", then 1 and
        // "completed". Call it once per request, as a second call would count twice.
        var completed = job.Poll() > 0;
        return Success(writer =>
        {
            writer.WriteString("id", job.Id);
            writer.WriteString("model", job.ProviderId);
            writer.WriteString("status", completed ? "completed" : "processing");
            writer.WriteStartArray("outputs");
            if (completed)
                writer.WriteStringValue(call.FileUrl(job));
            writer.WriteEndArray();
        });
    }

    /// <summary>
    /// The callback writes inside the open "data" object, so it must write properties and close
    /// whatever it opens.
    /// </summary>
    private static Reply Success(Action<System.Text.Json.Utf8JsonWriter> data) => HubJson.Object(writer =>
    {
        writer.WriteNumber("code", 200);
        writer.WriteString("message", "success");
        writer.WriteStartObject("data");
        data(writer);
        writer.WriteEndObject();
    });
}
