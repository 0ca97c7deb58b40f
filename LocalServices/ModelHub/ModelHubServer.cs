using System.Collections.Concurrent;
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
public sealed class ModelHubServer : StandIn
{
    /// <summary>The model hub as a kind of offline stand-in, made with a token for the run.</summary>
    public static readonly StandInKind Kind = new(
        StandInService.ModelHub,
        "the model hub",
        $"No model hub is configured ({SettingsTable.ModelHubInferenceApiBase.Key} and {SettingsTable.ModelHubWebAddressBase.Key} are empty): " +
        "Easel works offline, and the model screens get their pictures from the built-in stand-in hub on this computer.",
        () => new ModelHubServer(HubToken.Create()));

    // A repeated request is answered from memory; past this many pictures (tens of kilobytes each)
    // the cache starts afresh, so that a long session does not keep every picture it was shown (nor
    // swing by a megabyte as sixteen of them come and go).
    private const int CacheLimit = 4;

    private readonly ConcurrentDictionary<(string Model, HubTask Task, PictureFormat Format), Lazy<byte[]>> pictures = new();
    private readonly string token;

    /// <summary>A hub whose requests must carry <paramref name="token"/>; it answers once served.</summary>
    public ModelHubServer(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        this.token = token;
    }

    /// <inheritdoc />
    public override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        [SettingsTable.ModelHubInferenceApiBase.Key] = InferenceApiBase,
        [SettingsTable.ModelHubWebAddressBase.Key] = WebAddressBase,
        [SettingsTable.ModelHubToken.Key] = token,
    };

    /// <summary>Scheme, address and port of the inference API, for example "http://127.0.0.1:40123"; empty until served.</summary>
    public string InferenceApiBase => Bases.Count > 0 ? Bases[0] : "";

    /// <summary>Scheme, address and port of the web addresses; empty until served.</summary>
    public string WebAddressBase => Bases.Count > 1 ? Bases[1] : "";

    /// <inheritdoc />
    public override IReadOnlyList<RequestDelegate> Handlers =>
        [Answering((context, request) => Answer(context, request, PictureFormat.Png)), Answering((context, request) => Answer(context, request, PictureFormat.Jpeg))];

    private Reply Answer(HttpContext context, RecordedRequest request, PictureFormat format)
    {
        var path = context.Request.Path.Value ?? "";
        var listing = format == PictureFormat.Jpeg && path == HubListing.Path && request.Method == HttpMethods.Get;
        return listing ? HubListing.Answer(context.Request, WebAddressBase) : Answer(request, path, format);
    }

    private Reply Answer(RecordedRequest request, string path, PictureFormat format)
    {
        var model = ModelOf(path, format);
        if (model is null)
            return JsonError(404, "There is no model at this address.");
        if (request.Method != HttpMethods.Post)
            return JsonError(405, "Models take a POST of the form field \"inputs\".");
        if (!SameSecret(request.Header("Authorization"), "Bearer " + token))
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

    private byte[] Picture(string model, HubTask task, PictureFormat format)
    {
        if (pictures.Count > CacheLimit)
            pictures.Clear();
        return pictures.GetOrAdd((model, task, format), key => new Lazy<byte[]>(() => ModelPicture.Encode(key.Model, key.Task, key.Format))).Value;
    }

    private static Reply JsonError(int status, string message) =>
        Reply.Text(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = message }), status, "application/json");
}
