using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Easel.Assets.Settings;
using Easel.Engine.Settings;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices.Chat;

/// <summary>
/// The offline chat completion service on loopback: <c>POST /v1/chat/completions</c> with a JSON
/// body of "model" and "messages". It checks "Authorization" against "Bearer " and the key and
/// answers in the service's JSON shape with a short reply to the last user message
/// (<see cref="ChatReply"/>); refusals carry the service's error shape.
/// </summary>
public sealed class ChatServer : OneBaseStandIn
{
    /// <summary>The chat service as a kind of offline stand-in, made with a key for the run.</summary>
    public static readonly StandInKind Kind = new(
        StandInService.Chat,
        "the chat completion service",
        $"No chat completion service is configured ({AppSettings.ChatBase.Key} is empty): the assistant chat talks to the built-in stand-in on this computer.",
        () => new ChatServer(ChatKey.Create()));

    /// <summary>The path of the one endpoint.</summary>
    public const string CompletionsPath = "/v1/chat/completions";

    private readonly string key;

    /// <summary>A service whose requests must carry <paramref name="key"/>; it answers once served.</summary>
    public ChatServer(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        this.key = key;
    }

    /// <inheritdoc />
    public override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        [AppSettings.ChatBase.Key] = BaseUrl,
        [AppSettings.ChatKey.Key] = key,
    };

    /// <inheritdoc />
    protected override Reply Answer(RecordedRequest request, string path)
    {
        if (path != CompletionsPath)
            return Error(404, $"Unknown request URL: {request.Method} {path}.", "invalid_request_error", "unknown_url");
        if (request.Method != HttpMethods.Post)
            return Error(405, $"Chat completions take a POST, not {request.Method}.", "invalid_request_error", "method_not_allowed");
        if (!SameSecret(request.Header("Authorization"), "Bearer " + key))
            return Error(401, "Incorrect API key provided.", "invalid_request_error", "invalid_api_key");
        if (Read(request.Body) is not { } chat)
            return Error(400, "We could not parse the JSON body of your request: it needs \"model\" and \"messages\" with a user message.", "invalid_request_error", null);
        return Completion(chat.Model, ChatReply.To(chat.UserMessage));
    }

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
            ["id"] = "chatcmpl-" + SecretRandom.Hex(24),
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
