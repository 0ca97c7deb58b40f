/*
 * Runs the found model's screen against a hub server on loopback and judges it by the requests the
 * hub recorded and by what the screen then shows. InitializeAsync starts the hub and an app
 * pointed at it for each test. Open loads the screen for a model and picks a provider, Generate
 * fills in the form and waits for the exchange to end, and Posts lists what was submitted. Most
 * cases are chosen by model name, because the hub answers each name differently; others replace
 * its answers through Override.
 */
using System.Text.Json;
using Easel.Assets.ModelScreens;
using Easel.Assets.Providers;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// A found model's screen asking the providers the hub maps it to, through the offline hub's router
// on loopback, as the hub received it.
[Collection(ClassWideStateCollection.Name)]
public sealed class ProviderScreenTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by the hub and the app's settings, and compared with the Authorization header that
    /// arrives.
    /// </summary>
    private readonly string token = HubToken.Create();
    private ModelHubServer hub = null!;
    private AppHarness app = null!;

    /// <summary>
    /// The hub comes first because the app's settings are built from it. xunit awaits this before
    /// each test, so the null! fields are filled by the time a test reads them.
    /// </summary>
    public async Task InitializeAsync()
    {
        hub = await StandIns.StartAsync(new ModelHubServer(token));
        app = ShippedScenes.Harness(ScreenRig.SettingsFor(hub, token));
    }

    public async Task DisposeAsync()
    {
        // The app goes before the hub, so no screen is left asking a server that has stopped.
        app.Dispose();
        await hub.DisposeAsync();
    }

    private FoundModelScreen Screen => app.Get<FoundModelScreen>("ModelScreen");

    /// <summary>
    /// Leaves out the GET requests that read the providers, so a single entry here means that one
    /// generation was submitted.
    /// </summary>
    private List<RecordedRequest> Posts => [.. hub.Requests.Where(r => r.Method == "POST")];

    // Opens the model's screen and waits until the hub has said who serves it.
    private void Open(string model, string provider = ProviderPicker.Auto)
    {
        // The second argument hands the model to the scene as it loads; the same screen serves
        // every found model.
        app.World.Scenes.Load(FoundModelScreen.Scene, FoundModelScreen.HandOffFor(model));
        app.Step();
        app.StepUntilIdle();
        // Fails at once if the provider can't be chosen for this model, before a later check could
        // blame the request.
        Assert.True(Screen.UseProvider(provider));
    }

    /// <summary>
    /// Without options the panel is left as it stands, so the request carries only what the screen
    /// adds by itself. Returns once the app is idle, when the picture or the refusal has already
    /// arrived.
    /// </summary>
    private void Generate(string prompt, GenerationOptions? options = null)
    {
        if (options is { } set)
            app.Get<GenerationOptionsPanel>("GenerationOptions").Fill(set);
        app.Type("PromptInputField", prompt);
        app.Tap("GenerateButton");
        app.StepUntilIdle();
    }

    /// <summary>
    /// The router's path starts with the provider's name, followed by that provider's own path.
    /// fal-ai appears twice because the model's id there begins with it as well. The bodies differ
    /// too: replicate wraps everything in "input", while together and nscale name the model in the
    /// body, together by its own id ending in "-turbo".
    /// </summary>
    public static TheoryData<string, string, string, string> Routes => new()
    {
        { "harbourlab/watercolour-xl", "fal-ai", "/fal-ai/fal-ai/watercolour-xl?_subdomain=queue", """{"seed":7,"prompt":"a lighthouse"}""" },
        { "harbourlab/watercolour-xl", "replicate", "/replicate/v1/models/harbourlab/watercolour-xl/predictions", """{"input":{"seed":7,"prompt":"a lighthouse"}}""" },
        { "moonfield/cafe-noir", "together", "/together/v1/images/generations", """{"seed":7,"prompt":"a lighthouse","response_format":"base64","model":"moonfield/cafe-noir-turbo"}""" },
        { "sketchworks/ink-wash", "nscale", "/nscale/v1/images/generations", """{"seed":7,"response_format":"b64_json","prompt":"a lighthouse","model":"sketchworks/ink-wash"}""" },
        { "sketchworks/ink-wash", "wavespeed", "/wavespeed/api/v3/wavespeed-ai/ink-wash", """{"seed":7,"prompt":"a lighthouse"}""" },
        // A model the hub's own provider serves: the request the model screens have always sent.
        { "moonfield/neon-city", "hf-inference", "/models/moonfield/neon-city", """{"inputs":"a lighthouse","parameters":{"seed":7}}""" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void EachProviderIsAskedInItsOwnFormWithTheTokenAndItsPictureIsShown(string model, string provider, string target, string body)
    {
        Open(model, provider);
        Generate("a lighthouse", new GenerationOptions(Seed: 7));

        var submit = Assert.Single(Posts);
        Assert.Equal(target, submit.Target);
        Assert.Equal("Bearer " + token, submit.Header("Authorization"));
        Assert.StartsWith("application/json", submit.Header("Content-Type"), StringComparison.Ordinal);
        JsonMembers.AssertSame(body, submit.BodyText);
        // Only replicate is asked to hold its answer until the picture is ready; for the others
        // the header must be absent, which reads as null.
        Assert.Equal(provider == "replicate" ? "wait" : null, submit.Header("Prefer"));
        Assert.Empty(app.Errors);
        Assert.NotNull(app.Image("ImageDisplay").Texture);
        Assert.True(app.Get<Button>("SaveButton").Interactable);
    }

    [Fact]
    public void AReplicateModelNamedByVersionIsAskedByItsVersionAndAStringOutputIsFetched()
    {
        Open("sketchworks/pencil-lines", "replicate");
        Generate("a kite");

        var submit = Assert.Single(Posts);
        // Without a model in the path, the version in the body is all that says what to run, so
        // its full 64 characters are checked.
        Assert.Equal("/replicate/v1/predictions", submit.Target);
        using var body = JsonDocument.Parse(submit.Body);
        Assert.Equal(64, body.RootElement.GetProperty("version").GetString()!.Length);
        Assert.Equal("a kite", body.RootElement.GetProperty("input").GetProperty("prompt").GetString());
        Assert.NotNull(app.Image("ImageDisplay").Texture);
    }

    /// <summary>
    /// Providers are listed in the hub's order with staging marked, and the choice is the first
    /// without that mark.
    /// </summary>
    public static TheoryData<string, string, string> AutoChoices => new()
    {
        { "harbourlab/watercolour-xl", "fal-ai", "Served by fal-ai, replicate" },
        { "harbourlab/tiny-sd-lite", "hf-inference", "Served by hf-inference, fal-ai (staging)" },
        // A provider in staging is passed over by auto.
        { "moonfield/cafe-noir", "together", "Served by together, nscale (staging)" },
    };

    [Theory]
    [MemberData(nameof(AutoChoices))]
    public void AutoTakesTheFirstLiveProviderInTheHubsOrder(string model, string chosen, string line)
    {
        Open(model);
        Assert.Equal(line, app.Label("ProvidersLine"));
        Assert.Equal($"Provider: auto ({chosen})", app.Get<Button>("ProviderButton").Text);
        Generate("a pier");

        Assert.Single(Posts);
        // The hub's own provider is reached under /models/ and the others under their own name, so
        // the start of the path shows who was asked.
        Assert.Contains(hub.Requests, r => r.Target.StartsWith(chosen == "hf-inference" ? "/models/" : "/" + chosen + "/", StringComparison.Ordinal));
        Assert.NotNull(app.Image("ImageDisplay").Texture);
    }

    [Fact]
    public void TheProvidersAreReadOnceASessionAndChosenFromTheirPanel()
    {
        Open("harbourlab/watercolour-xl");
        app.Tap("ProviderButton");
        // The dot marks the current choice. Auto is at index 0 and the providers follow in the
        // hub's order, which makes index 2 replicate.
        Assert.Equal(["● auto (now fal-ai)", "fal-ai", "replicate"], Enumerable.Range(0, 3).Select(i => app.Get<Button>("ProviderChoice" + i).Text));
        app.Tap("ProviderChoice2");
        Assert.Equal("Provider: replicate", app.Get<Button>("ProviderButton").Text);
        // The choice buttons are gone from the scene, so choosing has closed the panel.
        Assert.Null(app.World.Scenes.Find("ProviderChoice0"));

        Open("harbourlab/watercolour-xl");
        // The screen has been loaded twice by now, yet the hub saw one request for this model's
        // providers: the second load used what the first had read.
        Assert.Single(hub.Requests, r => r.Target.StartsWith("/api/models/harbourlab/watercolour-xl", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two reasons for having no live provider, with different advice: nobody serves the model, or
    /// only providers in staging do, and those can still be chosen by name.
    /// </summary>
    public static TheoryData<string, string> Unservable => new()
    {
        { "plainpixel/pixel-art-16", "No provider serves plainpixel/pixel-art-16 now: find another model with Find a model, Served now." },
        { "standin/staging-only", "Only providers in staging serve standin/staging-only now: choose one under Provider to try it." },
    };

    [Theory]
    [MemberData(nameof(Unservable))]
    public void AModelThatNoLiveProviderServesSaysSoAndSendsNothing(string model, string said)
    {
        Open(model);
        Generate("a moth");

        Assert.Empty(Posts);
        // Comparing the whole list also rules out a second error beside this one.
        Assert.Equal(["Error: " + said], app.Errors);
        Assert.Null(app.Image("ImageDisplay").Texture);
    }

    /// <summary>
    /// Staging keeps a provider out of auto only. This is the model that sends nothing above, now
    /// with its provider chosen by name.
    /// </summary>
    [Fact]
    public void AStagingProviderChosenByNameIsAsked()
    {
        Open("standin/staging-only", "replicate");
        Generate("a moth");
        Assert.Single(Posts);
        Assert.NotNull(app.Image("ImageDisplay").Texture);
    }

    [Fact]
    public void ProvidersThatCannotBeReadAreOneLineAndGenerateAsksTheHubsOwn()
    {
        // Breaks only the question about providers. Null for the rest lets the hub answer them
        // itself, so generating still works.
        hub.Override = request => request.Target.StartsWith("/api/models/", StringComparison.Ordinal) ? Reply.Text("{\"error\":\"down\"}", 500, "application/json") : null;
        Open("moonfield/neon-city");

        Assert.StartsWith("Could not learn which providers serve this model (", app.Label("ProvidersLine"), StringComparison.Ordinal);
        Assert.False(app.Get<Button>("ProviderButton").Interactable);
        // Not knowing the providers is told on the screen's own line and is not logged as an
        // error, because the hub's own provider can still be asked.
        Assert.Empty(app.Errors);
        Generate("a gull");
        Assert.Equal("/models/moonfield/neon-city", Assert.Single(Posts).Target);
    }

    /// <summary>
    /// The model's name decides how the hub answers. A 429 that says when to return gives an exact
    /// wait, here 37 s, and one that doesn't gives the general advice to wait a minute. The last
    /// row is an answer without a picture, which has no hint.
    /// </summary>
    public static TheoryData<string, string, string, string> Refusals => new()
    {
        { "standin/answers-402", "auto", "fal-ai turned the request away (402 Payment Required): there are no credits left, or pay-as-you-go is off for fal-ai.", "Add credits or turn pay-as-you-go on for fal-ai in your hub account's billing, or choose another provider." },
        { "standin/answers-410", "hf-inference", "hf-inference no longer serves this model (410 Gone).", "Choose another of its providers under Provider, or find another model (Find a model, Served now)." },
        { "standin/answers-404", "hf-inference", "hf-inference no longer serves this model (404 Not Found).", "Choose another of its providers under Provider, or find another model (Find a model, Served now)." },
        { "standin/answers-429", "auto", "together has had too many requests for now (429 Too Many Requests).", "Try again in 37 s (it allows 500 requests each 5 minutes): tap Generate then; nothing is sent again by itself." },
        { "standin/answers-429-bare", "auto", "nscale has had too many requests for now (429 Too Many Requests).", "Wait a minute, then tap Generate again; nothing is sent again by itself." },
        { "standin/no-picture", "auto", "nscale answered without a picture; nothing is shown.", "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void TheAnswersTheRouterReallyGivesSayWhatToDoAndNothingIsSentAgain(string model, string provider, string said, string hint)
    {
        Open(model, provider);
        Generate("a storm");
        var settle = System.Diagnostics.Stopwatch.StartNew();
        // Keeps stepping for 1.5 s of real time, so that a request sent again by itself would show
        // up as a second POST below.
        app.StepUntil(() => settle.Elapsed.TotalSeconds > 1.5);

        Assert.Single(Posts);
        var tried = Assert.Single(app.World.Status.FailedTries);
        Assert.Equal(said, tried.Problem.Said);
        // A problem without advice may hold null, which the rows write as an empty string.
        Assert.Equal(hint, tried.Problem.Hint ?? "");
        Assert.Null(app.Image("ImageDisplay").Texture);
        Assert.False(app.Get<Button>("SaveButton").Interactable);
    }

    /// <summary>
    /// The second value is the RateLimit header, or null to send none. In "r=0;t=90" nothing
    /// remains and the limit resets in 90 s, which is where the hint gets its number.
    /// </summary>
    public static TheoryData<int, string?, string, string> HubRefusals => new()
    {
        { 429, "\"api\";r=0;t=90", "The model hub has had too many requests for now (429 Too Many Requests).", "Try again in 90 s: tap Generate then; nothing is sent again by itself." },
        { 410, null, "The model hub no longer serves this model (410 Gone).", "Find a model that is served now: Find a model, then Served now." },
        { 402, null, "The model hub turned the request away (402 Payment Required): there are no credits left, or pay-as-you-go is off.", "Add credits or turn pay-as-you-go on for the hub's providers in your hub account's billing." },
        // A numbered screen's 404 keeps its words: the address is the screen's own, not a provider's.
        { 404, null, "The model hub turned the request away (404 Not Found).", "The hub does not serve this model at that address." },
    };

    [Theory]
    [MemberData(nameof(HubRefusals))]
    public void ANumberedScreenHearsTheHubsRefusalsInTheSameWords(int status, string? rateLimit, string said, string hint)
    {
        // Answers every request alike. That is enough here because a numbered screen has its
        // model's address already and doesn't ask who serves it.
        hub.Override = _ => rateLimit is null ? Reply.Text("{\"error\":\"no\"}", status, "application/json") : Reply.Text("{}", status, "application/json").WithHeader("RateLimit", rateLimit);
        app.Load("ImageGeneration7");
        Generate("a wren");

        var tried = Assert.Single(app.World.Status.FailedTries);
        Assert.Equal((said, hint), (tried.Problem.Said, tried.Problem.Hint));
        Assert.Single(Posts);
    }

    // The host's report learns from the status alone when a request it saw waiting ends, and whether it failed.
    [Theory]
    [InlineData(200, false)]
    [InlineData(410, true)]
    public void TheStatusSaysWhenAWaitedRequestEndsAndWhetherItFailed(int status, bool failed)
    {
        // For 200 there is no override, and the hub answers with a picture of its own.
        if (status != 200)
            hub.Override = _ => Reply.Text("{\"error\":\"no\"}", status, "application/json");
        app.Load("ImageGeneration7");
        app.Type("PromptInputField", "a wren");
        app.Tap("GenerateButton");

        object? waited = null;
        var ended = new List<Easel.Engine.Status.EndedExchange>();
        // Both lists have to be read on every step, because an ended exchange is listed for one
        // step only, as the last check shows. While nothing waits, FirstOrDefault gives an empty
        // entry whose Exchange is null, so ??= tries again and then keeps the first exchange it
        // sees.
        app.StepUntil(() =>
        {
            waited ??= app.World.Status.Waiting.FirstOrDefault().Exchange;
            ended.AddRange(app.World.Status.Ended);
            return ended.Count > 0;
        });

        Assert.NotNull(waited);
        // The exchange that ended must be the one seen waiting, since a report can only match the
        // two by that object.
        Assert.Equal((waited, failed), (ended[0].Exchange, ended[0].Failed));
        app.Step();
        Assert.Empty(app.World.Status.Ended);
    }

    [Fact]
    public void AQueueWaitIsCancelledDuringItsPauseAndAsksNothingMore()
    {
        Open("harbourlab/watercolour-xl", "fal-ai");
        app.Type("PromptInputField", "a crane");
        app.Tap("GenerateButton");
        // Between two questions to the queue, the thing being waited for is not a web request.
        // Stopping here places the cancel inside the pause, with nothing on its way to the hub.
        app.StepUntil(() => app.World.Status.Waiting.Any(wait => wait.Exchange is not Easel.Engine.Net.WebRequest));
        // Counted before the cancel, so that any later question to the queue makes the numbers
        // differ.
        var asked = hub.Requests.Count;

        // Cancel takes the waiting exchange itself and returns true when it has stopped it. Single
        // also checks that nothing else is waiting.
        Assert.True(app.World.Steps.Cancel(app.World.Status.Waiting.Single().Exchange));
        var settle = System.Diagnostics.Stopwatch.StartNew();
        // Time enough for a question that outlived the cancel to reach the hub and be counted.
        app.StepUntil(() => settle.Elapsed.TotalSeconds > 1.5);

        Assert.Equal(asked, hub.Requests.Count);
        Assert.Empty(app.World.Status.Waiting);
        Assert.Null(app.Image("ImageDisplay").Texture);
        Assert.Contains(app.Infos, line => line.StartsWith("Cancelled:", StringComparison.Ordinal));
    }

    [Fact]
    public void ASavedPictureNamesItsProviderAndUsingItsSettingsAsksThatProviderAgain()
    {
        Open("harbourlab/watercolour-xl", "replicate");
        Generate("a heron");
        app.Tap("SaveButton");
        app.StepUntil(() => app.Gallery.Saves.Count == 1);

        var notes = PngText.Read(app.Gallery.Saves[0].Bytes);
        // There is no "Provider model" here because replicate knows this model by the hub's own
        // name, and no settings because none were filled in.
        Assert.Equal("a heron\nModel: harbourlab/watercolour-xl, Provider: replicate", PngText.Find(notes, PictureNotes.PromptKey));

        // Loads the screen from the picture's settings where Open would pass just a model, so the
        // provider can only come from the note.
        app.World.Scenes.Load(FoundModelScreen.Scene, SettingsNote.Write(PictureNotes.Read(notes)!));
        app.Step();
        app.StepUntilIdle();
        // The name stands without "auto", so the provider counts as chosen; auto would have taken
        // fal-ai for this model.
        Assert.Equal("Provider: replicate", app.Get<Button>("ProviderButton").Text);
    }
}
