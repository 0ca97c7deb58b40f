using System.Reflection;
using System.Text.Json;
using Easel.Assets;
using Easel.LocalServices;
using Easel.LocalServices.Chat;

namespace Easel.App.Tests;

// The assistant chat's one exchange, against the offline chat service on loopback. One test opens the
// shipped screen, whose pause control is class-wide state.
[Collection(ClassWideStateCollection.Name)]
public sealed class ChatTests : IAsyncLifetime
{
    private const string Greeting = """{"model": "gpt-3.5-turbo", "messages": [{"role": "system", "content": "You are a helpful assistant."}, {"role": "user", "content": "Hello!"}]}""";
    private const string Scene = """{ "objects": [ { "name": "Assistant", "components": [ { "type": "ChatGPTScript" } ] } ] }""";

    private readonly string key = ChatKey.Create();
    private ChatServer server = null!;

    public async Task InitializeAsync() => server = await ChatServer.StartAsync(key);

    public async Task DisposeAsync() => await server.DisposeAsync();

    private AppHarness Open(string? withKey = null, string? prompt = null)
    {
        var app = new AppHarness(
            AppScenes.Library(["Chat"], ("Chat", Scene)),
            new Dictionary<string, string?> { ["Chat:Base"] = server.BaseUrl, ["Chat:Key"] = withKey ?? key },
            AssetsLibrary.Assembly);
        app.Load("Chat");
        if (prompt is not null)
            typeof(ChatGPTScript).GetField("currentPrompt", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Chat(app), prompt);
        app.Step();
        app.StepUntilIdle();
        return app;
    }

    private static ChatGPTScript Chat(AppHarness app) => app.Get<ChatGPTScript>("Assistant");

    private static string? CurrentPrompt(AppHarness app) =>
        (string?)typeof(ChatGPTScript).GetField("currentPrompt", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Chat(app));

    [Fact]
    public void AtSetUpTheGreetingGoesOutAsTheExact142ByteBodyWithTheTwoHeaders()
    {
        using var app = Open();

        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/v1/chat/completions"), (request.Method, request.Target));
        Assert.Equal(142, request.Body.Length);
        Assert.Equal(Greeting, request.BodyText);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal("Bearer " + key, request.Header("Authorization"));
        Assert.Equal(["Generated Response: Hello! How can I help you today?"], app.Infos);
        Assert.Empty(app.Errors);
        Assert.Equal("", CurrentPrompt(app));
    }

    [Fact]
    public void APromptWithAQuoteABackslashAndAControlCharacterStaysOneJsonObjectWithThatContent()
    {
        const string prompt = "say \"hi\" \\ now\u0001";
        using var app = Open(prompt: prompt);

        var body = Assert.Single(server.Requests).BodyText;
        using var document = JsonDocument.Parse(body);
        var messages = document.RootElement.GetProperty("messages");
        Assert.Equal(prompt, messages[1].GetProperty("content").GetString());
        Assert.Equal(2, messages.GetArrayLength());
        Assert.Contains("say \\\"hi\\\" \\\\ now\\u0001\"}]}", body, StringComparison.Ordinal);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void WithoutAKeyTheHeaderIsBearerAndASpaceAndTheRefusalIsOneErrorLine()
    {
        using var app = Open(withKey: "");

        var sent = (Engine.Net.WebRequest)typeof(ChatGPTScript).GetField("webRequest", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Chat(app))!;
        Assert.Contains(new KeyValuePair<string, string>("Authorization", "Bearer "), sent.Headers);
        // HTTP drops white space at the end of a field value, so the service reads "Bearer".
        Assert.Equal("Bearer", Assert.Single(server.Requests).Header("Authorization"));
        Assert.Equal(["HTTP/1.1 401 Unauthorized"], app.Errors);
        Assert.Empty(app.Infos);
        Assert.Equal("Hello!", CurrentPrompt(app));
    }

    [Theory]
    [InlineData("""{"choices":[{"index":0,"message":{"role":"assistant","content":""}}]}""", "Generated Response: ")]
    [InlineData("""{"id":"x","choices":[{"message":{"role":"assistant","content":"Two\nlines"},"finish_reason":"stop"},{"message":{"content":"other"}}]}""", "Generated Response: Two\nlines")]
    public void TheFirstChoicesContentIsLoggedAsItStands(string answer, string line)
    {
        server.Override = _ => Reply.Text(answer, 200, "application/json");
        using var app = Open();

        Assert.Equal([line], app.Infos);
        Assert.Empty(app.Errors);
        Assert.Equal("", CurrentPrompt(app));
    }

    [Theory]
    [InlineData("""{"choices":[]}""")]
    [InlineData("""{"object":"chat.completion"}""")]
    [InlineData("Sorry, not JSON")]
    [InlineData("")]
    public void AnAnswerWithoutAFirstChoiceIsOneErrorLineAndThePromptIsKept(string answer)
    {
        server.Override = _ => Reply.Text(answer, 200, "application/json");
        using var app = Open();

        Assert.Single(app.Errors);
        Assert.Empty(app.Infos);
        Assert.Equal("Hello!", CurrentPrompt(app));
    }

    [Fact]
    public void SwitchingTheObjectOffAndOnAfterTheAnswerSendsNothingNew()
    {
        using var app = Open();
        var assistant = app.Object("Assistant");

        assistant.SetActive(false);
        app.Step(2);
        assistant.SetActive(true);
        app.Step(2);
        app.StepUntilIdle();

        Assert.Single(server.Requests);
        Assert.Single(app.Infos);
    }

    [Fact]
    public void TheKeyReachesNoLogLineEvenWhenTheServiceEchoesIt()
    {
        server.Override = request => Reply.Text(request.Header("Authorization")!, 500);
        using var failed = Open();
        server.Override = request => Reply.Text(JsonSerializer.Serialize(new { choices = new[] { new { message = new { content = request.Header("Authorization") } } } }), 200, "application/json");
        using var answered = Open();

        var lines = failed.Log.Concat(answered.Log).Select(l => l.Text).ToList();
        Assert.Equal(2, lines.Count);
        Assert.DoesNotContain(lines, text => text.Contains(key, StringComparison.Ordinal));
        Assert.Contains("Generated Response: Bearer ***", lines);
    }

    [Fact]
    public void TheShippedChatScreenShowsTheAnswerInItsLogView()
    {
        using var app = ShippedScenes.Harness(new Dictionary<string, string?> { ["Chat:Base"] = server.BaseUrl, ["Chat:Key"] = key });
        app.World.Log.Info("written before the chat screen");
        app.Load("AssistantChat");
        app.Step();
        app.StepUntilIdle();

        var shown = app.Get<Engine.Ui.LogView>("Answer").Lines.Select(l => l.Text);
        Assert.Contains("Generated Response: Hello! How can I help you today?", shown);
        Assert.DoesNotContain("written before the chat screen", shown);
    }
}
