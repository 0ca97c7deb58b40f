namespace Easel.LocalServices.ModelHub;

/// <summary>
/// The image generations route that together and nscale share, <c>POST /{provider}/v1/images/generations</c>
/// with <c>{"prompt","model": PROVIDER_ID,"response_format", ...}</c>: it finds the model, its fault
/// and its task; what each answers is theirs (<see cref="TogetherImages"/>, <see cref="NscaleImages"/>).
/// </summary>
internal static class ImageGenerations
{
    public static Reply Answer(RouterCall call, string provider, string steps, Func<Request, Reply> answer)
    {
        if (call.Path is not ["v1", "images", "generations"])
            return RouterCall.NoRoute();
        if (!call.IsPost)
            return RouterCall.WrongMethod("POST");
        if (ProviderInput.Body(call.Request, out var problem) is not { } body)
            return HubJson.Error(400, problem);
        if (ProviderInput.Text(body, "model") is not { } providerId)
            return HubJson.Error(400, "\"model\" must be text.");
        if (HubCatalogue.Serving(provider, providerId) is not { } served)
            return RouterCall.NotSupported(provider);
        if (HubFaults.Of(provider, served.Model.Id) is { } fault)
            return fault;
        if (ProviderInput.Task(body, steps, out problem) is not { } task)
            return HubJson.Error(400, problem);
        return answer(new Request(providerId, served.Model.Id, task, ProviderInput.Text(body, "response_format")));
    }

    /// <summary>A request found good: the provider's id of the model, its hub id, the task and the "response_format" asked (null when none).</summary>
    public sealed record Request(string ProviderId, string Model, HubTask Task, string? ResponseFormat);
}
