using System.Collections.Concurrent;
using Easel.Assets.Settings;
using Easel.Engine.Settings;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices.ModelHub;

/// <summary>
/// The offline model hub on loopback, on three bases. The inference API (<c>POST /models/{owner}/{model}</c>,
/// PNG answers) and the web address (<c>POST /{owner}/{model}</c>, any query, JPEG answers) check
/// "Authorization" against "Bearer " and the token, read the form field "inputs" and answer with a
/// 512 x 512 picture drawn from the model and the prompt (<see cref="ModelPicture"/>). A JSON body is
/// the text-to-image task form: its size (64 to 2048) and seed are honoured. The web address also
/// lists its models at <c>GET /api/models</c> (see <see cref="HubListing"/>) and gives each one's
/// providers at <c>GET /api/models/{owner}/{name}</c> (see <see cref="HubModelPage"/>); neither needs the token.
/// <para>
/// The router, the third base, stands before the providers of <see cref="HubCatalogue"/>, each at
/// <c>/{provider}/...</c>. Every route but the files needs the token (else 401) and takes the
/// provider's own id of the model (one its mapping does not give is a 404 "Model not supported by
/// provider ..."); each ends in a PNG drawn for the model and the provider:
/// <list type="bullet">
/// <item><c>POST /hf-inference/models/{owner}/{name}</c>: the inference API's answer.</item>
/// <item><c>POST /fal-ai/{providerId}</c>, then <c>GET /fal-ai/{providerId}/requests/{id}/status</c> and <c>GET /fal-ai/{providerId}/requests/{id}</c>: a queue (<see cref="FalQueue"/>).</item>
/// <item><c>POST /replicate/v1/models/{owner}/{name}/predictions</c>, or <c>POST /replicate/v1/predictions</c> with "version": a prediction (<see cref="ReplicatePredictions"/>).</item>
/// <item><c>POST /together/v1/images/generations</c>: the picture in base64 or its address (<see cref="TogetherImages"/>).</item>
/// <item><c>POST /nscale/v1/images/generations</c>: the picture in base64 (<see cref="NscaleImages"/>).</item>
/// <item><c>POST /wavespeed/api/v3/{providerId}</c>, then <c>GET /wavespeed/api/v3/predictions/{id}/result</c>: a task (<see cref="WavespeedTasks"/>).</item>
/// <item><c>GET /files/{id}.png</c>: a job's picture, open to anyone; only the latest few jobs are kept (<see cref="RouterJobs"/>).</item>
/// </list>
/// Their bodies are JSON objects with "prompt" and the optional parameters of <see cref="ProviderInput"/>
/// (a value of the wrong kind is a 400). Some models answer with a fault on request (<see cref="HubFaults"/>).
/// </para>
/// </summary>
public sealed class ModelHubServer : StandIn
{
    /// <summary>The model hub as a kind of offline stand-in, made with a token for the run.</summary>
    public static readonly StandInKind Kind = new(
        StandInService.ModelHub,
        "the model hub",
        $"No model hub is configured ({AppSettings.ModelHubInferenceApiBase.Key}, {AppSettings.ModelHubWebAddressBase.Key} and {AppSettings.ModelHubRouterBase.Key} are empty): " +
        "Easel works offline, and the model screens get their pictures from the built-in stand-in hub on this computer.",
        () => new ModelHubServer(HubToken.Create()));

    // A repeated request is answered from memory; past this many pictures (tens of kilobytes each)
    // the cache starts afresh, so that a long session does not keep every picture it was shown (nor
    // swing by a megabyte as sixteen of them come and go).
    private const int CacheLimit = 4;

    private readonly ConcurrentDictionary<(string Model, HubTask Task, PictureFormat Format), Lazy<byte[]>> pictures = new();
    private readonly string token;
    private readonly HubRouter router;

    /// <summary>A hub whose requests must carry <paramref name="token"/>; it answers once served.</summary>
    public ModelHubServer(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        this.token = token;
        router = new HubRouter(Authorised, (request, model) => Answer(request, model, PictureFormat.Png));
    }

    /// <inheritdoc />
    public override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        [AppSettings.ModelHubInferenceApiBase.Key] = InferenceApiBase,
        [AppSettings.ModelHubWebAddressBase.Key] = WebAddressBase,
        [AppSettings.ModelHubRouterBase.Key] = RouterBase,
        [AppSettings.ModelHubToken.Key] = token,
    };

    /// <summary>Scheme, address and port of the inference API, for example "http://127.0.0.1:40123"; empty until served.</summary>
    public string InferenceApiBase => Bases.Count > 0 ? Bases[0] : "";

    /// <summary>Scheme, address and port of the web addresses; empty until served.</summary>
    public string WebAddressBase => Bases.Count > 1 ? Bases[1] : "";

    /// <summary>Scheme, address and port of the router, before every provider; empty until served.</summary>
    public string RouterBase => Bases.Count > 2 ? Bases[2] : "";

    /// <inheritdoc />
    public override IReadOnlyList<RequestDelegate> Handlers =>
    [
        Answering((context, request) => Answer(context, request, PictureFormat.Png)),
        Answering((context, request) => Answer(context, request, PictureFormat.Jpeg)),
        Answering((context, request) => router.Answer(request, context.Request.Path.Value ?? "", RouterBase)),
    ];

    private Reply Answer(HttpContext context, RecordedRequest request, PictureFormat format)
    {
        var path = context.Request.Path.Value ?? "";
        if (format == PictureFormat.Jpeg && request.Method == HttpMethods.Get)
        {
            if (path == HubListing.Path)
                return HubListing.Answer(context.Request, WebAddressBase);
            if (HubModelPage.ModelOf(path) is { } id)
                return HubModelPage.Answer(context.Request, id);
        }
        return ModelOf(path, format) is { } model ? Answer(request, model, format) : HubJson.Error(404, "There is no model at this address.");
    }

    private bool Authorised(RecordedRequest request) => SameSecret(request.Header("Authorization"), "Bearer " + token);

    // A POST to a model: the inference API's and the web address's answer, and hf-inference's on the router.
    private Reply Answer(RecordedRequest request, string model, PictureFormat format)
    {
        if (request.Method != HttpMethods.Post)
            return HubJson.Error(405, "Models take a POST of the form field \"inputs\".");
        if (!Authorised(request))
            return HubJson.Error(401, "Invalid credentials in Authorization header");
        if (format == PictureFormat.Png && HubFaults.Of(HubProvider.HfInference, model) is { } fault)
            return fault;
        HubTask? task;
        if (request.Header("Content-Type") is { } type && type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            task = HubTask.FromJson(request.Body, out var problem);
            if (task is null)
                return HubJson.Error(400, problem);
        }
        else if (HubForm.Field(request.Body, "inputs") is { } prompt)
            task = new HubTask(prompt);
        else
            return HubJson.Error(400, "The form field \"inputs\" is missing.");
        var picture = Picture(model, task, format);
        return Reply.Bytes(picture, format == PictureFormat.Png ? "image/png" : "image/jpeg");
    }

    // "/models/owner/name" on the inference API, "/owner/name" on the web address.
    private static string? ModelOf(string path, PictureFormat format)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return format == PictureFormat.Png
            ? parts is ["models", var owner, var name] ? $"{owner}/{name}" : null
            : parts is [var webOwner, var webName] ? $"{webOwner}/{webName}" : null;
    }

    private byte[] Picture(string model, HubTask task, PictureFormat format)
    {
        if (pictures.Count > CacheLimit)
            pictures.Clear();
        return pictures.GetOrAdd((model, task, format), key => new Lazy<byte[]>(() => ModelPicture.Encode(key.Model, key.Task, key.Format))).Value;
    }
}
