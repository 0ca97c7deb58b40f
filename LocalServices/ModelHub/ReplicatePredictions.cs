using System.Text.Json;

namespace Easel.LocalServices.ModelHub;

/// <summary>
/// replicate's predictions behind the router, answered at once: a POST of <c>{"input":{"prompt": ...}}</c>
/// to <c>/replicate/v1/models/{owner}/{name}/predictions</c> for a model mapped as "owner/name", or
/// to <c>/replicate/v1/predictions</c> with "version" for one mapped as "owner/name:VERSION" (the
/// version alone or whole), answers 201 <c>{"id","model","status":"succeeded","input","output"}</c>;
/// the output is a list of one address, or the address alone where the mapping says so.
/// </summary>
internal static class ReplicatePredictions
{
    private const string Provider = HubProvider.Replicate;

    public static Reply Answer(RouterCall call) => call.Path switch
    {
        ["v1", "models", var owner, var name, "predictions"] => call.IsPost ? Predict(call, $"{owner}/{name}", versioned: false) : RouterCall.WrongMethod("POST"),
        ["v1", "predictions"] => call.IsPost ? Predict(call, null, versioned: true) : RouterCall.WrongMethod("POST"),
        _ => RouterCall.NoRoute(),
    };

    private static Reply Predict(RouterCall call, string? model, bool versioned)
    {
        if (ProviderInput.Body(call.Request, out var problem) is not { } body)
            return HubJson.Error(400, problem);
        var version = ProviderInput.Text(body, "version");
        if (versioned && version is null)
            return HubJson.Error(400, "\"version\" must be text.");
        if ((versioned ? ByVersion(version!) : HubCatalogue.Serving(Provider, model!)) is not { } served)
            return RouterCall.NotSupported(Provider);
        if (HubFaults.Of(Provider, served.Model.Id) is { } fault)
            return fault;
        if (!body.TryGetProperty("input", out var input) || input.ValueKind != JsonValueKind.Object)
            return HubJson.Error(400, "\"input\" must be an object.");
        if (ProviderInput.Task(input, "num_inference_steps", out problem) is not { } task)
            return HubJson.Error(400, problem);
        var providerId = served.Mapping.ProviderId;
        var job = call.Jobs.Add(Provider, providerId, served.Model.Id, task);
        return HubJson.Object(writer =>
        {
            writer.WriteString("id", job.Id);
            writer.WriteString("model", providerId.Split(':')[0]);
            if (versioned)
                writer.WriteString("version", providerId.Split(':')[1]);
            writer.WriteString("status", "succeeded");
            writer.WritePropertyName("input");
            input.WriteTo(writer);
            if (served.Mapping.OutputIsText)
            {
                writer.WriteString("output", call.FileUrl(job));
                return;
            }
            writer.WriteStartArray("output");
            writer.WriteStringValue(call.FileUrl(job));
            writer.WriteEndArray();
        }, 201);
    }

    // Only a mapping by version is reached by version; "owner/name:VERSION" or the version alone.
    private static (HubModel Model, ProviderMapping Mapping)? ByVersion(string version) =>
        HubCatalogue.ServedBy(Provider)
            .Where(served => served.Mapping.ProviderId.Contains(':', StringComparison.Ordinal))
            .Select(served => ((HubModel Model, ProviderMapping Mapping)?)served)
            .FirstOrDefault(served => served!.Value.Mapping.ProviderId == version || served.Value.Mapping.ProviderId.EndsWith(":" + version, StringComparison.Ordinal));
}
