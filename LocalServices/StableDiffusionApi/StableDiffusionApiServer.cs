using System.Collections.Concurrent;
using System.Text.Json;
using Easel.Assets.Settings;
using Easel.Engine.Settings;
using Easel.LocalServices.ModelHub;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices.StableDiffusionApi;

/// <summary>
/// The offline Stable Diffusion API service on loopback. Version 3 (<c>POST /api/v3/dreambooth</c>)
/// checks "Api-Key", reads member <c>prompt</c> and answers JPEG bytes. Version 4
/// (<c>POST /api/v4/dreambooth</c>) checks member <c>key</c> of the body and answers JSON whose
/// <c>output</c> holds the address of a PNG it then serves (<c>GET /pictures/{id}.png</c>).
/// Pictures are drawn from the model and the prompt (<see cref="ModelPicture"/>).
/// </summary>
public sealed class StableDiffusionApiServer : OneBaseStandIn
{
    /// <summary>The service as a kind of offline stand-in, made with a key for the run.</summary>
    public static readonly StandInKind Kind = new(
        StandInService.StableDiffusionApi,
        "the Stable Diffusion API service",
        $"No Stable Diffusion API service is configured ({AppSettings.StableDiffusionApiBase.Key} is empty): " +
        "the Stable Diffusion and DreamBooth screens get their pictures from the built-in stand-in on this computer.",
        () => new StableDiffusionApiServer(ServiceKey.LettersAndDigitsKey(60)));

    /// <summary>The model whose pictures version 3 draws.</summary>
    public const string Version3Model = "stablediffusionapi/dreambooth-v3";

    // Served pictures are kept for download (the app fetches each right after the answer); past this
    // many the oldest addresses stop working.
    private const int KeptPictures = 4;

    private readonly ConcurrentDictionary<string, byte[]> pictures = new();
    private readonly ConcurrentQueue<string> order = new();

    /// <summary>A service whose requests must carry <paramref name="key"/>; it answers once served.</summary>
    public StableDiffusionApiServer(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
    }

    /// <summary>The key requests must carry (secret).</summary>
    public string Key { get; }

    /// <inheritdoc />
    public override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        [AppSettings.StableDiffusionApiBase.Key] = BaseUrl,
        [AppSettings.StableDiffusionApiKey.Key] = Key,
    };

    /// <summary>The PNG that version 4 draws for a model, a prompt and a negative prompt.</summary>
    public static byte[] Version4Picture(string modelId, string prompt, string negativePrompt) =>
        ModelPicture.Encode(modelId, negativePrompt.Length == 0 ? prompt : prompt + "\nwithout: " + negativePrompt, PictureFormat.Png);

    /// <inheritdoc />
    protected override Reply Answer(RecordedRequest request, string path)
    {
        if (path.StartsWith("/pictures/", StringComparison.Ordinal))
            return request.Method == HttpMethods.Get && pictures.TryGetValue(path["/pictures/".Length..], out var png)
                ? Reply.Bytes(png, "image/png")
                : JsonError(404, "There is no picture at this address.");
        if (path is not ("/api/v3/dreambooth" or "/api/v4/dreambooth"))
            return JsonError(404, "There is no endpoint at this address.");
        if (request.Method != HttpMethods.Post)
            return JsonError(405, "The endpoint takes a POST of a JSON body.");
        return path == "/api/v3/dreambooth" ? Version3(request) : Version4(request);
    }

    private Reply Version3(RecordedRequest request)
    {
        if (!SameSecret(request.Header("Api-Key"), Key))
            return JsonError(401, "Invalid API key.");
        if (JsonObjectOf(request) is not { } body || TextMember(body, "prompt") is not { } prompt)
            return JsonError(400, "The body must be a JSON object with the text member \"prompt\".");
        return Reply.Bytes(ModelPicture.Encode(Version3Model, prompt, PictureFormat.Jpeg), "image/jpeg");
    }

    private Reply Version4(RecordedRequest request)
    {
        if (JsonObjectOf(request) is not { } body)
            return JsonError(400, "The body must be a JSON object.");
        if (!SameSecret(TextMember(body, "key"), Key))
            return JsonError(401, "Invalid API key.");
        if (TextMember(body, "prompt") is not { } prompt)
            return JsonError(400, "The text member \"prompt\" is missing.");
        var modelId = TextMember(body, "model_id") is { Length: > 0 } model ? model : "meinamix";
        var id = SecretRandom.Hex(16) + ".png";
        Keep(id, Version4Picture(modelId, prompt, TextMember(body, "negative_prompt") ?? ""));
        var answer = new Dictionary<string, object>
        {
            ["status"] = "success",
            ["generationTime"] = 0.2,
            ["output"] = new[] { $"{BaseUrl}/pictures/{id}" },
        };
        return Reply.Text(JsonSerializer.Serialize(answer), 200, "application/json");
    }

    private void Keep(string id, byte[] png)
    {
        pictures[id] = png;
        order.Enqueue(id);
        while (order.Count > KeptPictures && order.TryDequeue(out var oldest))
            pictures.TryRemove(oldest, out _);
    }
}
