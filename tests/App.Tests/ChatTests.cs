/*
 * Tests the chat component and the shipped chat screen against a local chat server that records
 * requests and can be told what to answer. Open builds a one-object world around ChatGPTScript and
 * runs its opening exchange to the end; Shipped does the same with the real screen, after which
 * Ask sends further messages. Both return only when the app is idle, so tests can read requests,
 * logs and entries at once. An answer set through server.Override must be in place before the
 * exchange it is meant for begins.
 */
using System.Reflection;
using System.Text.Json;
using Easel.Assets;
using Easel.Assets.Chat;
using Easel.LocalServices;
using Easel.LocalServices.Chat;

namespace Easel.App.Tests;

// The assistant chat's one exchange, against the offline chat service on loopback. One test opens the
// shipped screen, whose pause control is class-wide state.
[Collection(ClassWideStateCollection.Name)]
public sealed class ChatTests : IAsyncLifetime
{
    /// <summary>
    /// The request body character for character, spaces included. It also serves as a template:
    /// replacing "Hello!" gives the body expected for another message.
    /// </summary>
    private const string Greeting = """{"model": "gpt-3.5-turbo", "messages": [{"role": "system", "content": "You are a helpful assistant."}, {"role": "user", "content": "Hello!"}]}""";
    private const string Scene = """{ "objects": [ { "name": "Assistant", "components": [ { "type": "ChatGPTScript" } ] } ] }""";

    /// <summary>
    /// xUnit creates a new instance per test case, so the key and the server belong to one case and
    /// the request list starts empty.
    /// </summary>
    private readonly string key = ChatKey.Create();
    private ChatServer server = null!;

    public async Task InitializeAsync() => server = await StandIns.StartAsync(new ChatServer(key));

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// A null withKey means the key the server was created with, while an empty string is passed on
    /// as it is, which is how the test without a key gets its refusal.
    /// </summary>
    private AppHarness Open(string? withKey = null, string? prompt = null)
    {
        var app = new AppHarness(
            AppScenes.Library(["Chat"], ("Chat", Scene)),
            new Dictionary<string, string?> { ["Chat:Base"] = server.BaseUrl, ["Chat:Key"] = withKey ?? key },
            AssetsLibrary.Assembly);
        app.Load("Chat");
        // The private field is set between Load and the first Step: before the load there is no
        // component to set it on, and after the step the greeting would already be on its way.
        if (prompt is not null)
            typeof(ChatGPTScript).GetField("currentPrompt", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Chat(app), prompt);
        app.Step();
        app.StepUntilIdle();
        return app;
    }

    private static ChatGPTScript Chat(AppHarness app) => app.Get<ChatGPTScript>("Assistant");

    /// <summary>
    /// Reads the private prompt, which shows how an exchange ended: empty after a readable answer,
    /// still "Hello!" after a failure.
    /// </summary>
    private static string? CurrentPrompt(AppHarness app) =>
        (string?)typeof(ChatGPTScript).GetField("currentPrompt", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Chat(app));

    [Fact]
    public void AtSetUpTheGreetingGoesOutAsTheExact142ByteBodyWithTheTwoHeaders()
    {
        using var app = Open();

        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/v1/chat/completions"), (request.Method, request.Target));
        // The length pins the bytes sent and the next check pins the text, so a change of spacing
        // or encoding shows up.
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
        // After C# unescaping this is: say "hi" \ now, followed by the control character U+0001.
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

        // The header is read from the component's own request, because the space after "Bearer" no
        // longer shows in what the server receives.
        var sent = (Engine.Net.WebRequest)typeof(ChatGPTScript).GetField("webRequest", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Chat(app))!;
        Assert.Contains(new KeyValuePair<string, string>("Authorization", "Bearer "), sent.Headers);
        // HTTP drops white space at the end of a field value, so the service reads "Bearer".
        Assert.Equal("Bearer", Assert.Single(server.Requests).Header("Authorization"));
        Assert.Equal(["HTTP/1.1 401 Unauthorized"], app.Errors);
        Assert.Empty(app.Infos);
        Assert.Equal("Hello!", CurrentPrompt(app));
    }

    /// <summary>
    /// The first case has empty content, which still counts as an answer and logs the bare prefix.
    /// The second has two choices and a line break: only the first choice is used, and the break is
    /// kept.
    /// </summary>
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

    /// <summary>
    /// The replies all have status 200, so the error must come from reading the body: an empty
    /// list, no list at all, text that is not JSON, and nothing.
    /// </summary>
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

        // Still the one request from set-up: reactivating the object does not run the greeting
        // again.
        Assert.Single(server.Requests);
        Assert.Single(app.Infos);
    }

    [Fact]
    public void TheKeyReachesNoLogLineEvenWhenTheServiceEchoesIt()
    {
        server.Override = request => Reply.Text(request.Header("Authorization")!, 500);
        using var failed = Open();
        // The override can be replaced here because the first Open has already run to idle. Each
        // app therefore gets its own answer: a failure that echoes the header, then a success that
        // does.
        server.Override = request => Reply.Text(JsonSerializer.Serialize(new { choices = new[] { new { message = new { content = request.Header("Authorization") } } } }), 200, "application/json");
        using var answered = Open();

        var lines = failed.Log.Concat(answered.Log).Select(l => l.Text).ToList();
        Assert.Equal(2, lines.Count);
        Assert.DoesNotContain(lines, text => text.Contains(key, StringComparison.Ordinal));
        Assert.Contains("Generated Response: Bearer ***", lines);
    }

    /// <summary>
    /// The key "t" also occurs in "ImageGeneration7", "sent" and "Authorization". Only the one
    /// standing alone after "Bearer" may become ***, so masking cannot be a plain replacement of
    /// the key's text.
    /// </summary>
    [Fact]
    public void AOneLetterKeyIsMaskedInTheEchoedHeaderAndLeavesWordsHoldingItsLetterWhole()
    {
        server.Override = request => Reply.Text(JsonSerializer.Serialize(new { choices = new[] { new { message = new { content = "ImageGeneration7 sent\nAuthorization: " + request.Header("Authorization") } } } }), 200, "application/json");
        using var app = Open(withKey: "t");

        Assert.Equal("Bearer t", Assert.Single(server.Requests).Header("Authorization"));
        Assert.Equal(["Generated Response: ImageGeneration7 sent\nAuthorization: Bearer ***"], app.Infos);
    }

    private AppHarness Shipped()
    {
        var app = ShippedScenes.Harness(new Dictionary<string, string?> { ["Chat:Base"] = server.BaseUrl, ["Chat:Key"] = key });
        // A marker in the log from before the screen opens, so that a test can show that log lines
        // do not reach the conversation.
        app.World.Log.Info("written before the chat screen");
        app.Load("AssistantChat");
        app.Step();
        app.StepUntilIdle();
        return app;
    }

    private static void Ask(AppHarness app, string message)
    {
        app.Type("MessageField", message);
        app.Tap("AskButton");
        app.StepUntilIdle();
    }

    private static ChatConversation Conversation(AppHarness app) => app.Get<ChatConversation>("Conversation");

    [Fact]
    public void TheShippedScreenGreetsAsBeforeThenAsksWhatIsTypedAsAConversation()
    {
        using var app = Shipped();
        Assert.Equal(Greeting, Assert.Single(server.Requests).BodyText);
        Assert.Equal(["You: Hello!", "Assistant: Hello! How can I help you today?"], Conversation(app).Entries);

        Ask(app, "What is a heron?");

        Assert.Equal(2, server.Requests.Count);
        // The second body holds the system line and the new message only; the greeting and its
        // answer are not sent along.
        Assert.Equal(Greeting.Replace("Hello!", "What is a heron?", StringComparison.Ordinal), server.Requests[1].BodyText);
        Assert.Equal("Bearer " + key, server.Requests[1].Header("Authorization"));
        // The greeting and its answer are entries 0 and 1, so this exchange is 2 and 3. Skipping
        // five characters drops "You: ".
        Assert.Equal("What is a heron?", Conversation(app).Entries[2][5..]);
        Assert.StartsWith("Assistant: Good question: \"What is a heron?\"", Conversation(app).Entries[3], StringComparison.Ordinal);
        Assert.Equal("", app.Get<Engine.Ui.TextField>("MessageField").Text);
        Assert.Equal(2, app.Infos.Count(l => l.StartsWith("Generated Response: ", StringComparison.Ordinal)));

        // The newest text is at the bottom; nothing from the log is on the screen.
        var shown = app.Label("Conversation");
        Assert.EndsWith("answer.", shown, StringComparison.Ordinal);
        Assert.DoesNotContain("written before", shown, StringComparison.Ordinal);
        Assert.DoesNotContain("Generated Response", shown, StringComparison.Ordinal);
        Assert.All(shown.Split('\n'), line => Assert.True(line.Length <= ChatConversation.LineLength, line));
    }

    /// <summary>
    /// A failed status is shown with its status line, whatever the body says. A 200 that cannot be
    /// read gives one fixed sentence, whether the body is not JSON or lacks a choice.
    /// </summary>
    [Theory]
    [InlineData(500, "Sorry, not JSON", "The assistant did not answer: HTTP/1.1 500 Internal Server Error")]
    [InlineData(200, "Sorry, not JSON", "The assistant did not answer: The answer could not be read.")]
    [InlineData(200, """{"choices":[]}""", "The assistant did not answer: The answer could not be read.")]
    public void AFailedAnswerIsAPlainLineAndTheNextAskStillGoes(int status, string answer, string line)
    {
        using var app = Shipped();
        server.Override = _ => Reply.Text(answer, status, "application/json");
        Ask(app, "tell me a story");
        Assert.Equal(line, Conversation(app).Entries[^1]);
        Assert.Single(app.Errors);

        // Enter in the field asks too.
        server.Override = null;
        app.Type("MessageField", "hello again");
        app.Press(Engine.Focus.Key.Enter);
        app.Step();
        app.StepUntilIdle();
        Assert.Equal("Assistant: Hello! How can I help you today?", Conversation(app).Entries[^1]);
    }

    /// <summary>
    /// True cancels the greeting the screen sends on opening; false lets the greeting finish and
    /// cancels a typed message.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterACancelledWaitTheWritingLineGoesAndTheNextMessageGoesOut(bool greeting)
    {
        using var app = ShippedScenes.Harness(new Dictionary<string, string?> { ["Chat:Base"] = server.BaseUrl, ["Chat:Key"] = key });
        if (!greeting)
        {
            app.Load("AssistantChat");
            app.Step();
            app.StepUntilIdle();
        }
        // The slow reply must be set after the normal greeting in one case and before the screen
        // loads in the other, which is why the load is split around this line.
        server.Override = _ => Reply.Delayed(TimeSpan.FromSeconds(30), Reply.Status(200));
        if (greeting)
            app.Load("AssistantChat");
        else
            app.Type("MessageField", "are you there?");
        if (!greeting)
            app.Tap("AskButton");
        // Stops as soon as the request is waiting; running to idle would sit through the delayed
        // reply.
        app.StepUntil(() => app.World.Steps.Waiting.Any());
        Assert.Contains("The assistant is writing…", app.Label("Conversation"), StringComparison.Ordinal);

        app.Press(Engine.Focus.Key.Escape);

        Assert.False(Conversation(app).Waiting);
        Assert.Equal("The answer was cancelled.", Conversation(app).Entries[^1]);
        Assert.DoesNotContain("writing", app.Label("Conversation"), StringComparison.Ordinal);
        Assert.False(pausescript.Status);
        server.Override = null;
        Ask(app, "What is a heron?");
        // Taken from the end of the list, because the two cases have different exchanges before
        // this one.
        Assert.Equal(Greeting.Replace("Hello!", "What is a heron?", StringComparison.Ordinal), server.Requests[^1].BodyText);
        Assert.StartsWith("Assistant: Good question: \"What is a heron?\"", Conversation(app).Entries[^1], StringComparison.Ordinal);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void TheConversationKeepsTheLastTurnsCutsLongAnswersAndScrollsBack()
    {
        using var app = Shipped();
        // The echoed key comes after 10,000 letters, so the cut made at MaxAnswerChars removes it
        // along with the rest of the tail.
        server.Override = request => Reply.Text(JsonSerializer.Serialize(new { choices = new[] { new { message = new { content = new string('a', 10_000) + " echo " + request.Header("Authorization") } } } }), 200, "application/json");
        // Each turn adds two entries, so this many turns produces twice the limit on top of the
        // greeting, and the oldest have to be dropped.
        for (var turn = 0; turn < ChatConversation.MaxEntries; turn++)
            Ask(app, $"turn {turn}");

        var entries = Conversation(app).Entries;
        Assert.Equal(ChatConversation.MaxEntries, entries.Count);
        Assert.Equal($"You: turn {ChatConversation.MaxEntries - 1}", entries[^2]);
        Assert.Equal("Assistant: " + new string('a', ChatConversation.MaxAnswerChars) + "…", entries[^1]);
        Assert.Equal(ChatConversation.LinesShown, app.Label("Conversation").Split('\n').Length);

        // The wheel goes back to earlier lines and the next answer comes back to the newest.
        var newest = app.Label("Conversation");
        app.World.Input.TurnWheel(30);
        app.Step();
        Assert.NotEqual(newest, app.Label("Conversation"));
        // A short answer this time, so the echoed key lies within the limit and has to appear
        // masked instead of being cut away.
        server.Override = request => Reply.Text(JsonSerializer.Serialize(new { choices = new[] { new { message = new { content = "key " + request.Header("Authorization") } } } }), 200, "application/json");
        Ask(app, "last");
        // The view was scrolled back just before, so ending on this line shows that a new answer
        // returns it to the bottom.
        Assert.EndsWith("\nAssistant: key Bearer ***", app.Label("Conversation"), StringComparison.Ordinal);
        Assert.DoesNotContain(Conversation(app).Entries, e => e.Contains(key, StringComparison.Ordinal));
    }
}
