using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Easel.Engine.Settings;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices.ModelHub;

/// <summary>
/// The offline model hub on loopback: the inference API (<c>POST /models/{owner}/{model}</c>, PNG
/// answers) and the web address (<c>POST /{owner}/{model}</c>, any query, JPEG answers) on two bases.
/// Both check "Authorization" against "Bearer " and the token, read the form field "inputs" and
/// answer with a 512 x 512 picture drawn from the model and the prompt (<see cref="ModelPicture"/>).
/// A JSON body is the text-to-image task form: its size (64 to 2048) and seed are honoured. The
/// web address also lists its models at <c>GET /api/models</c> (see <see cref="HubCatalogue"/>).
/// </summary>
public sealed class ModelHubServer : IStandIn
{
    /// <summary>The model hub as a kind of offline stand-in, made with a token for the run.</summary>
    public static readonly StandInKind Kind = new(
        StandInService.ModelHub,
        "the model hub",
        $"No model hub is configured ({SettingsTable.ModelHubInferenceApiBase.Key} and {SettingsTable.ModelHubWebAddressBase.Key} are empty): " +
        "Easel works offline, and the model screens get their pictures from the built-in stand-in hub on this computer.",
        () => new ModelHubServer(HubToken.Create()));

    // A repeated request is answered from memory; past this many pictures (tens of kilobytes each)
    // the cache starts afresh, so that a long session does not keep every picture it was shown.
    private const int CacheLimit = 16;

    private readonly byte[] expectedAuthorization;
    private readonly RequestLog requests = new();
    private readonly ConcurrentDictionary<(string Model, HubTask Task, PictureFormat Format), Lazy<byte[]>> pictures = new();
    private LoopbackHost? host;

    private readonly string token;

    private ModelHubServer(string token)
    {
        this.token = token;
        expectedAuthorization = Encoding.UTF8.GetBytes("Bearer " + token);
    }

    /// <inheritdoc />
    public IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        [SettingsTable.ModelHubInferenceApiBase.Key] = InferenceApiBase,
        [SettingsTable.ModelHubWebAddressBase.Key] = WebAddressBase,
        [SettingsTable.ModelHubToken.Key] = token,
    };

    /// <summary>Scheme, address and port of the inference API, for example "http://127.0.0.1:40123".</summary>
    public string InferenceApiBase { get; private set; } = "";

    /// <summary>Scheme, address and port of the web addresses.</summary>
    public string WebAddressBase { get; private set; } = "";

    /// <summary>
    /// For tests: when set and it returns a reply, that reply answers the request instead of the hub
    /// (after the request was recorded). May be changed at any time.
    /// </summary>
    public Func<RecordedRequest, Reply?>? Override { get; set; }

    /// <summary>The latest requests received (at most 100) by either base, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => requests.Snapshot();

    /// <summary>Starts both bases on free loopback ports; requests must carry <paramref name="token"/>.</summary>
    public static async Task<ModelHubServer> StartAsync(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        var hub = new ModelHubServer(token);
        await LoopbackHost.ServeAloneAsync(hub).ConfigureAwait(false);
        return hub;
    }

    IReadOnlyList<RequestDelegate> IStandIn.Handlers =>
        [context => HandleAsync(context, PictureFormat.Png), context => HandleAsync(context, PictureFormat.Jpeg)];

    /// <summary>Stops both bases (the host stops once none of its stand-ins is left).</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref host, null) is { } served)
            await served.LeaveAsync().ConfigureAwait(false);
    }

    void IStandIn.ServedBy(LoopbackHost servedBy, IReadOnlyList<string> bases)
    {
        host = servedBy;
        (InferenceApiBase, WebAddressBase) = (bases[0], bases[1]);
    }

    private async Task HandleAsync(HttpContext context, PictureFormat format)
    {
        var request = await RecordedRequest.ReadAsync(context).ConfigureAwait(false);
        requests.Add(request);
        var path = context.Request.Path.Value ?? "";
        var listing = format == PictureFormat.Jpeg && path == HubListing.Path && request.Method == HttpMethods.Get;
        var reply = Override?.Invoke(request)
            ?? (listing ? HubListing.Answer(context.Request, WebAddressBase) : Answer(request, path, format));
        await reply.WriteAsync(context).ConfigureAwait(false);
    }

    private Reply Answer(RecordedRequest request, string path, PictureFormat format)
    {
        var model = ModelOf(path, format);
        if (model is null)
            return JsonError(404, "There is no model at this address.");
        if (request.Method != HttpMethods.Post)
            return JsonError(405, "Models take a POST of the form field \"inputs\".");
        if (!Authorised(request.Header("Authorization")))
            return JsonError(401, "Invalid credentials in Authorization header");
        HubTask? task;
        if (request.Header("Content-Type") is { } type && type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            task = HubTask.FromJson(request.Body, out var problem);
            if (task is null)
                return JsonError(400, problem);
        }
        else if (HubForm.Field(request.Body, "inputs") is { } prompt)
            task = new HubTask(prompt);
        else
            return JsonError(400, "The form field \"inputs\" is missing.");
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

    private bool Authorised(string? header) =>
        header is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header), expectedAuthorization);

    private byte[] Picture(string model, HubTask task, PictureFormat format)
    {
        if (pictures.Count > CacheLimit)
            pictures.Clear();
        return pictures.GetOrAdd((model, task, format), key => new Lazy<byte[]>(() => ModelPicture.Encode(key.Model, key.Task, key.Format))).Value;
    }

    /// <summary>
    /// What the hub answers while a model is loading: 503 with the model's name and
    /// <paramref name="estimatedSeconds"/> as <c>estimated_time</c>. For <see cref="Override"/>.
    /// </summary>
    public static Reply Loading(string model, double estimatedSeconds) =>
        Reply.Text(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["error"] = $"Model {model} is currently loading",
            ["estimated_time"] = estimatedSeconds,
        }), 503, "application/json");

    private static Reply JsonError(int status, string message) =>
        Reply.Text(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = message }), status, "application/json");
}
