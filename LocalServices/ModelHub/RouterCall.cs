using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices.ModelHub;

/// <summary>One request to a provider behind the router, its token already checked.</summary>
/// <param name="Request">The request as received.</param>
/// <param name="Path">The path's segments after the provider's name.</param>
/// <param name="RouterBase">Scheme, address and port of the router, for the addresses answers give.</param>
/// <param name="Jobs">The router's latest jobs.</param>
internal sealed record RouterCall(RecordedRequest Request, string[] Path, string RouterBase, RouterJobs Jobs)
{
    public bool IsPost => Request.Method == HttpMethods.Post;

    public bool IsGet => Request.Method == HttpMethods.Get;

    /// <summary>Where the router serves a job's picture, open to anyone.</summary>
    public string FileUrl(RouterJob job) => $"{RouterBase}/files/{job.Id}.png";

    public static Reply NoRoute() => HubJson.Error(404, "There is no route at this address.");

    public static Reply WrongMethod(string method) => HubJson.Error(405, $"This address takes a {method}.");

    public static Reply NotSupported(string provider) => HubJson.Error(404, $"Model not supported by provider {provider}");

    public static Reply NoJob() => HubJson.Error(404, "There is no request with this id (or it was dropped).");
}
