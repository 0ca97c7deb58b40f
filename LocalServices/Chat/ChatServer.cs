using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices;

/// <summary>
/// The offline chat completion service on loopback: <c>POST /v1/chat/completions</c> with a JSON
/// body of "model" and "messages". It checks "Authorization" against "Bearer " and the key and
/// answers in the service's JSON shape with a short reply to the last user message
/// (<see cref="ChatReply"/>); refusals carry the service's error shape.
/// </summary>
public sealed class ChatServer : IStandIn
{
    /// <summary>The chat service as a kind of offline stand-in, started with a key made for the run.</summary>
    public static readonly StandInKind Kind = new(
        "the chat completion service",
        ["Chat:Base"],
        "No chat completion service is configured (Chat:Base is empty): the assistant chat talks to the built-in stand-in on this computer.",
        async () => await StartAsync(ChatKey.Create()).ConfigureAwait(false));

    /// <summary>The path of the one endpoint.</summary>
    public const string CompletionsPath = "/v1/chat/completions";

    private readonly byte[] expectedAuthorization;
    private readonly string key;
    private readonly List<RecordedRequest> requests = [];
    private readonly Lock gate = new();
    private WebApplication? app;

    private ChatServer(string key)
    {
        this.key = key;
        expectedAuthorization = Encoding.UTF8.GetBytes("Bearer " + key);
    }

    /// <inheritdoc />
    public IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        ["Chat:Base"] = BaseUrl,
        ["Chat:Key"] = key,
    };

    /// <summary>Scheme, address and port, for example "http://127.0.0.1:40123".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// For tests: when set and it returns a reply, that reply answers the request instead of the
    /// service (after the request was recorded). May be changed at any time.
    /// </summary>
    public Func<RecordedRequest, Reply?>? Override { get; set; }

    /// <summary>A copy of every request received, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (gate)
                return [.. requests];
        }
    }

    /// <summary>Starts the service on a free loopback port; requests must carry <paramref name="key"/>.</summary>
    public static async Task<ChatServer> StartAsync(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var server = new ChatServer(key);
        (server.app, server.BaseUrl) = await LoopbackHost.StartAsync(web => web.Run(server.HandleAsync)).ConfigureAwait(false);
        return server;
    }

    /// <summary>Stops the service.</summary>
    public async ValueTask DisposeAsync()
    {
        if (app is null)
            return;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        app = null;
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = await RecordedRequest.ReadAsync(context).ConfigureAwait(false);
        lock (gate)
            requests.Add(request);
        var reply = Override?.Invoke(request) ?? Answer(request, context.Request.Path.Value ?? "");
        await reply.WriteAsync(context).ConfigureAwait(false);
    }

    private Reply Answer(RecordedRequest request, string path)
    {
        if (path != CompletionsPath)
            return Error(404, $"Unknown request URL: {request.Method} {path}.", "invalid_request_error", "unknown_url");
        if (request.Method != HttpMethods.Post)
            return Error(405, $"Chat completions take a POST, not {request.Method}.", "invalid_request_error", "method_not_allowed");
        if (!Authorised(request.Header("Authorization")))
            return Error(401, "Incorrect API key provided.", "invalid_request_error", "invalid_api_key");
        if (Read(request.Body) is not { } chat)
            return Error(400, "We could not parse the JSON body of your request: it needs \"model\" and \"messages\" with a user message.", "invalid_request_error", null);
        return Completion(chat.Model, ChatReply.To(chat.UserMessage));
    }

    private bool Authorised(string? header) =>
        header is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header), expectedAuthorization);

    // The model and the content of the last user message, or null when the body is not of that shape.
    private static (string Model, string UserMessage)? Read(byte[] body)
    {
        try
        {
            if (JsonNode.Parse(body) is not JsonObject root || root["model"] is not JsonValue model || root["messages"] is not JsonArray messages)
                return null;
            var user = messages.OfType<JsonObject>().LastOrDefault(m => m["role"] is JsonValue role && role.ToString() == "user");
            if (user?["content"] is not JsonValue content || !content.TryGetValue<string>(out var text) || !model.TryGetValue<string>(out var modelId))
                return null;
            return (modelId, text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Reply Completion(string model, string content)
    {
        var answer = new JsonObject
        {
            ["id"] = "chatcmpl-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
            ["object"] = "chat.completion",
            ["created"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ["model"] = model,
            ["choices"] = new JsonArray(new JsonObject
            {
                ["index"] = 0,
                ["message"] = new JsonObject { ["role"] = "assistant", ["content"] = content },
                ["finish_reason"] = "stop",
            }),
        };
        return Reply.Text(answer.ToJsonString(), 200, "application/json");
    }

    private static Reply Error(int status, string message, string type, string? code)
    {
        var error = new JsonObject
        {
            ["error"] = new JsonObject { ["message"] = message, ["type"] = type, ["param"] = null, ["code"] = code },
        };
        return Reply.Text(error.ToJsonString(), status, "application/json");
    }
}
