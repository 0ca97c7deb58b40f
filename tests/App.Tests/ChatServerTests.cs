/*
 * Exercises the offline ChatServer over real HTTP. xUnit creates a new instance for each test
 * case, so every case gets a fresh key and server, started in InitializeAsync and stopped in
 * DisposeAsync; only the HttpClient is shared. The tests send a body through Post and check the
 * status and JSON that come back.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Easel.LocalServices;
using Easel.LocalServices.Chat;

namespace Easel.App.Tests;

// The offline chat service as a peer: it checks the key and the shape, and answers in the service's shape.
public sealed class ChatServerTests : IAsyncLifetime
{
    private static readonly HttpClient Client = new();
    /// <summary>
    /// Set when the instance is built, before InitializeAsync runs, so the server is started with
    /// the same key the tests send.
    /// </summary>
    private readonly string key = ChatKey.Create();
    private ChatServer server = null!;

    public async Task InitializeAsync() => server = await StandIns.StartAsync(new ChatServer(key));

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// A null authorization sends no header at all, which is a different case from an empty bearer
    /// value. The answer must be JSON even for errors, or parsing throws before any assertion.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonElement Body)> Post(string body, string? authorization, string path = ChatServer.CompletionsPath)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Added without validation, so the client does not reject or reinterpret a malformed value
        // before sending it.
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await Client.SendAsync(request);
        // Clone detaches the element from its JsonDocument, so callers can read it without holding
        // on to the document.
        return (response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// The system message comes first, so a server that simply took the first message would quote
    /// "Be kind." and fail the reply test.
    /// </summary>
    private static string Chat(string user) =>
        JsonSerializer.Serialize(new { model = "gpt-3.5-turbo", messages = new object[] { new { role = "system", content = "Be kind." }, new { role = "user", content = user } } });

    /// <summary>
    /// One row for each kind of reply: a greeting, a question, and any other text, which is quoted
    /// back. Only the start is compared, so the wording after it may change.
    /// </summary>
    [Theory]
    [InlineData("Hello!", "Hello! How can I help you today?")]
    [InlineData("What is a sunset?", "Good question: \"What is a sunset?\"")]
    [InlineData("Paint me a cat", "You said: \"Paint me a cat\"")]
    public async Task AKeyedRequestGetsAShortReplyDrawnFromTheUserMessage(string user, string start)
    {
        var (status, body) = await Post(Chat(user), "Bearer " + key);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("gpt-3.5-turbo", body.GetProperty("model").GetString());
        var message = body.GetProperty("choices")[0].GetProperty("message");
        Assert.Equal("assistant", message.GetProperty("role").GetString());
        Assert.StartsWith(start, message.GetProperty("content").GetString(), StringComparison.Ordinal);
        // Holds for each row because the server, and with it the request list, is new for every
        // case.
        Assert.Single(server.Requests);
    }

    /// <summary>
    /// No header, a scheme without a key and a wrong key must all give the same status and code.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized, "invalid_api_key")]
    [InlineData("Bearer ", HttpStatusCode.Unauthorized, "invalid_api_key")]
    [InlineData("Bearer sk-wrong", HttpStatusCode.Unauthorized, "invalid_api_key")]
    public async Task AMissingOrWrongKeyIsRefusedInTheServicesErrorShape(string? authorization, HttpStatusCode expected, string code)
    {
        var (status, body) = await Post(Chat("Hello!"), authorization);

        Assert.Equal(expected, status);
        Assert.Equal(code, body.GetProperty("error").GetProperty("code").GetString());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetProperty("message").GetString()));
    }

    /// <summary>
    /// The key is right in every row, so the refusal comes from the request itself: unparsable
    /// text, no user message, no model with an empty message list, or an unknown path, which gives
    /// 404 instead of 400.
    /// </summary>
    [Theory]
    [InlineData("not json", ChatServer.CompletionsPath, HttpStatusCode.BadRequest)]
    [InlineData("""{"model": "m", "messages": [{"role": "system", "content": "x"}]}""", ChatServer.CompletionsPath, HttpStatusCode.BadRequest)]
    [InlineData("""{"messages": []}""", ChatServer.CompletionsPath, HttpStatusCode.BadRequest)]
    [InlineData("{}", "/v1/completions", HttpStatusCode.NotFound)]
    public async Task ABodyOrPathOfAnotherShapeIsTurnedAway(string body, string path, HttpStatusCode expected)
    {
        var (status, answer) = await Post(body, "Bearer " + key, path);

        Assert.Equal(expected, status);
        Assert.True(answer.TryGetProperty("error", out _));
    }
}
