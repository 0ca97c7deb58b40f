using System.Text.Json;
using Easel.Assets.Settings;
using Easel.Engine.Settings;
using Easel.LocalServices.ModelHub;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices.ModelSharing;

/// <summary>
/// The offline model-sharing site and its API, on one loopback base (the paths do not meet). The
/// site's MeinaMix address (<c>POST /models/7240/meinamix</c>) checks "x-api-key" and answers PNG
/// bytes; the API's MajicMIX endpoint (<c>POST /v1/models/majicmix-realistic/generate</c>) checks
/// "key" and answers JSON whose <c>images</c> holds base64 JPEG pictures, <c>num_images</c> of them.
/// </summary>
public sealed class ModelSharingServer : OneBaseStandIn
{
    /// <summary>The site and its API as a kind of offline stand-in, made with keys for the run.</summary>
    public static readonly StandInKind Kind = new(
        StandInService.ModelSharing,
        "the model-sharing site",
        $"No model-sharing site is configured ({AppSettings.ModelSharingSiteBase.Key} and {AppSettings.ModelSharingApiBase.Key} are empty): " +
        "the MeinaMix and MajicMIX screens get their pictures from the built-in stand-in on this computer.",
        () => new ModelSharingServer(ServiceKey.BracketedHexKey(), ServiceKey.LettersAndDigitsKey(60)));

    /// <summary>The model the site's address draws.</summary>
    public const string MeinaMixModel = "models/7240/meinamix";

    /// <summary>The model the API draws.</summary>
    public const string MajicMixModel = "majicmix-realistic";

    /// <summary>The most pictures one API answer holds.</summary>
    public const int MaxImages = 4;

    /// <summary>A site and API whose requests must carry the keys given; they answer once served.</summary>
    public ModelSharingServer(string siteKey, string apiKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(siteKey);
        ArgumentException.ThrowIfNullOrEmpty(apiKey);
        SiteKey = siteKey;
        ApiKey = apiKey;
    }

    /// <summary>The site's key, sent as "x-api-key" (secret).</summary>
    public string SiteKey { get; }

    /// <summary>The API's key, sent as "key" (secret).</summary>
    public string ApiKey { get; }

    /// <inheritdoc />
    public override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        [AppSettings.ModelSharingSiteBase.Key] = BaseUrl,
        [AppSettings.ModelSharingSiteKey.Key] = SiteKey,
        [AppSettings.ModelSharingApiBase.Key] = BaseUrl,
        [AppSettings.ModelSharingApiKey.Key] = ApiKey,
    };

    /// <summary>Picture number <paramref name="index"/> (from 0) of an API answer for <paramref name="prompt"/>.</summary>
    public static byte[] MajicMixPicture(string prompt, int index) =>
        ModelPicture.Encode(MajicMixModel, index == 0 ? prompt : $"{prompt}\n#{index + 1}", PictureFormat.Jpeg);

    /// <inheritdoc />
    protected override Reply Answer(RecordedRequest request, string path)
    {
        if (path is not ("/models/7240/meinamix" or "/v1/models/majicmix-realistic/generate"))
            return JsonError(404, "There is no model at this address.");
        if (request.Method != HttpMethods.Post)
            return JsonError(405, "The address takes a POST of a JSON body.");
        return path == "/models/7240/meinamix" ? MeinaMix(request) : MajicMix(request);
    }

    private Reply MeinaMix(RecordedRequest request)
    {
        if (!SameSecret(request.Header("x-api-key"), SiteKey))
            return JsonError(401, "Invalid x-api-key.");
        if (JsonObjectOf(request) is not { } body || TextMember(body, "prompt") is not { } prompt)
            return JsonError(400, "The body must be a JSON object with the text member \"prompt\".");
        return Reply.Bytes(ModelPicture.Encode(MeinaMixModel, prompt, PictureFormat.Png), "image/png");
    }

    private Reply MajicMix(RecordedRequest request)
    {
        if (!SameSecret(request.Header("key"), ApiKey))
            return JsonError(401, "Invalid key.");
        if (JsonObjectOf(request) is not { } body || TextMember(body, "prompt") is not { } prompt)
            return JsonError(400, "The body must be a JSON object with the text member \"prompt\".");
        var count = 1;
        if (body.TryGetProperty("num_images", out var number) && (!number.TryGetInt32(out count) || count < 1 || count > MaxImages))
            return JsonError(400, $"\"num_images\" must be a whole number from 1 to {MaxImages}.");
        var images = Enumerable.Range(0, count).Select(i => Convert.ToBase64String(MajicMixPicture(prompt, i))).ToArray();
        return Reply.Text(JsonSerializer.Serialize(new Dictionary<string, object> { ["status"] = "success", ["images"] = images }), 200, "application/json");
    }
}
