using Easel.Engine.Settings;
using Easel.LocalServices;
using Easel.LocalServices.Chat;
using Easel.LocalServices.ModelHub;
using Microsoft.Extensions.Configuration;

namespace Easel.App.Tests;

// The embedded default: the offline hub when no model hub is configured.
[Collection(ClassWideStateCollection.Name)]
public class OfflineServicesTests
{
    private static EaselSettings Settings(string inferenceApiBase = "", string webAddressBase = "", string token = "", string routerBase = "") =>
        new(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["ModelHub:InferenceApiBase"] = inferenceApiBase,
            ["ModelHub:WebAddressBase"] = webAddressBase,
            ["ModelHub:RouterBase"] = routerBase,
            ["ModelHub:Token"] = token,
        }).Build());

    [Fact]
    public async Task NoHubStartsWhenTheUserHasSetEveryHubBase()
    {
        var kinds = new RecordedKinds();
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(Settings("https://api.hub.example", "https://hub.example", "mh_x", "https://router.hub.example"), kinds.Kinds);
        Assert.Null(kinds.Running<ModelHubServer>());
        Assert.DoesNotContain("ModelHub:Token", offline?.Settings.Keys ?? []);
    }

    /// <summary>
    /// One empty base gives "is empty"; two are joined by "and" with "are empty". In each row the
    /// base that is named is the one left unset.
    /// </summary>
    [Theory]
    [InlineData("https://api.hub.example", "", "https://router.hub.example", "ModelHub:WebAddressBase is empty")]
    [InlineData("", "https://hub.example", "https://router.hub.example", "ModelHub:InferenceApiBase is empty")]
    [InlineData("https://api.hub.example", "https://hub.example", "", "ModelHub:RouterBase is empty")]
    [InlineData("https://api.hub.example", "", "", "ModelHub:WebAddressBase and ModelHub:RouterBase are empty")]
    public async Task WithSomeHubBasesSetTheOfflineHubRunsForTheOthersAndTheNoticeSaysWhich(string inferenceApiBase, string webAddressBase, string routerBase, string notice)
    {
        // Only the hub kind may start, so the single notice expected below cannot be joined by one
        // from another service.
        var kinds = new RecordedKinds([ModelHubServer.Kind]);
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(Settings(inferenceApiBase, webAddressBase, "mh_x", routerBase), kinds.Kinds);
        Assert.NotNull(offline);
        Assert.NotNull(kinds.Running<ModelHubServer>());
        Assert.StartsWith(notice, Assert.Single(offline.Notices), StringComparison.Ordinal);
        Assert.DoesNotContain(offline.Notices, line => line.Contains(offline.Settings["ModelHub:Token"]!, StringComparison.Ordinal));
    }

    // One hub base set: the screens of the other base still get their pictures from the built-in hub,
    // which checks its own token, and the host the person set gets the person's token and no other.
    [Fact]
    public async Task WithOnlyTheInferenceBaseSetAWebAddressScreenReachesTheBuiltInHubAndAnInferenceScreenTheSetOne()
    {
        var token = HubToken.Create();
        await using var configured = await StandIns.StartAsync(new ModelHubServer(token));
        // The web address and router bases are absent here rather than empty, and must count as
        // unset just the same.
        var own = new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = configured.InferenceApiBase, ["ModelHub:Token"] = token };
        var kinds = new RecordedKinds([ModelHubServer.Kind]);
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(new EaselSettings(new ConfigurationBuilder().AddInMemoryCollection(own).Build()), kinds.Kinds);
        var builtIn = kinds.Running<ModelHubServer>()!;
        using var app = ShippedScenes.Harness(own, standIns: offline!.Values);

        // One scene for each base, with the hub that should serve it and the picture format
        // expected from it: Jpeg by web address, Png by the inference base.
        foreach (var (scene, model, format, hub) in new[]
        {
            ("ImageGeneration22", "Yntec/ChiliConCarne", PictureFormat.Jpeg, builtIn),
            ("ImageGeneration", "stablediffusionapi/anything-v5", PictureFormat.Png, configured),
        })
        {
            app.Load(scene);
            app.Type("PromptInputField", "a red fox");
            app.Tap("GenerateButton");
            app.StepUntilIdle();

            Assert.Empty(app.Errors);
            // Each hub is used by one pass of the loop, so a single request also shows that
            // neither scene reached the other's hub.
            Assert.Single(hub.Requests);
            // The expected picture is made anew from model, prompt and format, then decoded. Going
            // through the encoder matters for Jpeg, which is lossy: the pixels before encoding
            // would not match.
            Assert.Equal(ScreenRig.Decode(ModelPicture.Encode(model, "a red fox", format)).Pixels, app.Image("ImageDisplay").Texture!.Pixels);
        }
        Assert.Equal("/Yntec/ChiliConCarne", builtIn.Requests[0].Target);
        Assert.Equal("Bearer " + token, configured.Requests[0].Header("Authorization"));
    }

    [Fact]
    public async Task WithoutAHubTheOfflineOneRunsWithATokenMadeForThisRun()
    {
        await using var first = await OfflineServices.StartWhenUnconfiguredAsync(Settings(token: "user-token"));
        await using var second = await OfflineServices.StartWhenUnconfiguredAsync(Settings());

        Assert.NotNull(first);
        Assert.NotNull(second);
        // The first argument is the superset, so this asks that the four hub keys are among the
        // settings and lets other services add their own.
        Assert.Subset(first.Settings.Keys.ToHashSet(), new HashSet<string>(["ModelHub:InferenceApiBase", "ModelHub:WebAddressBase", "ModelHub:RouterBase", "ModelHub:Token"]));
        Assert.All(new[] { "ModelHub:InferenceApiBase", "ModelHub:WebAddressBase", "ModelHub:RouterBase" }, key => Assert.StartsWith("http://127.0.0.1:", first.Settings[key]));
        var token = first.Settings["ModelHub:Token"]!;
        // Two lower-case letters, an underscore and 34 letters. The slice [3..] in the next checks
        // skips that three-character prefix, so the upper and lower case must both occur in the
        // random part.
        Assert.Matches("^[a-z]{2}_[A-Za-z]{34}$", token);
        Assert.Contains(token[3..], char.IsAsciiLetterUpper);
        Assert.Contains(token[3..], char.IsAsciiLetterLower);
        // The second start must make its own token, so one is not shared between runs.
        Assert.NotEqual(token, second.Settings["ModelHub:Token"]);
        Assert.Contains(first.Notices, notice => notice.Contains("offline", StringComparison.Ordinal));
        Assert.DoesNotContain(first.Notices, notice => notice.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AShippedScreenGetsItsPictureFromTheOfflineHub()
    {
        var kinds = new RecordedKinds();
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(Settings(), kinds.Kinds);
        using var app = ShippedScenes.Harness(offline!.Settings);
        app.Load("ImageGeneration31");

        app.Type("PromptInputField", "a quiet forest");
        app.Tap("GenerateButton");
        app.StepUntilIdle();

        // Stricter than checking for errors: the whole log must be empty.
        Assert.Empty(app.Log);
        Assert.Equal(512, app.Image("ImageDisplay").Texture!.Width);
        Assert.Equal("/digiplay/MeinaMix_v11", Assert.Single(kinds.Running<ModelHubServer>()!.Requests).Target);
    }

    // Warming up ahead of the first Generate must ask no stand-in for a picture (it only GETs the
    // base, which no screen sends) and leave nothing behind; the servers it started early then answer
    // as they would have at the first request.
    [Fact]
    public async Task WarmingUpAsksTheStandInsForNothingAndTheFirstGenerateIsServedAfterIt()
    {
        var kinds = new RecordedKinds();
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(Settings(), kinds.Kinds);
        var hub = kinds.Running<ModelHubServer>()!;
        using var app = ShippedScenes.Harness(offline!.Settings);
        app.Load("ImageGeneration31");

        // Called twice to show that a repeated warm-up does no harm.
        offline.WarmUp();
        offline.WarmUp();
        // Waits for the app's own warm-up to finish, so that its requests are counted below; the
        // limit turns a hang into a failure after 30 seconds.
        Assert.True(await app.World.Web.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(30)));

        // Passes on an empty list too, so it does not demand that a warm-up reached the hub, only
        // that nothing else did.
        Assert.All(hub.Requests, request => Assert.Equal(("GET", "/"), (request.Method, request.Target)));
        // Taken before Generate, so that Skip can leave out the warm-up requests at the end and
        // the one that remains is the screen's.
        var warmUps = hub.Requests.Count;
        Assert.Equal(0, app.World.Web.OpenRequests);
        Assert.Equal(0, app.World.Web.InFlight);
        app.Type("PromptInputField", "a quiet forest");
        app.Tap("GenerateButton");
        app.StepUntilIdle();
        Assert.Empty(app.Log);
        Assert.Equal(512, app.Image("ImageDisplay").Texture!.Width);
        Assert.Equal("/digiplay/MeinaMix_v11", Assert.Single(hub.Requests.Skip(warmUps)).Target);
    }

    // The fault this guards against: an empty base left "/models/..." behind, which was taken for a
    // file address. Nothing is requested; one line names the fix.
    [Theory]
    [InlineData("ImageGeneration22", "Error: The address is not an http or https address")]
    [InlineData("DreamBooth", "Error: The address is not an http or https address")]
    [InlineData("MajicMIX", "Failed to generate images: The address is not an http or https address")]
    [InlineData("MeinaMix", "MeinaMix: The address is not an http or https address")]
    public void AnEmptyBaseWithNoStandInIsNeverRequestedAndTheScreenSaysWhatToSet(string scene, string line)
    {
        using var app = ShippedScenes.Harness(new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = "https://api.hub.example" });
        app.Load(scene);
        app.Step();

        app.Type("PromptInputField", "a cat");
        app.Tap("GenerateButton");
        app.StepUntil(() => app.Errors.Count > 0);
        // A few more steps give a repeated error time to appear; without them the check for a
        // single line could pass too early.
        app.Step(3);

        var error = Assert.Single(app.Errors);
        // The start differs by screen and the ending is shared, so the two are checked apart and
        // the text between them is left open.
        Assert.StartsWith(line, error, StringComparison.Ordinal);
        Assert.EndsWith("set the base on the Services page.", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WithoutAChatBaseTheOfflineChatServiceRunsWithAKeyMadeForThisRunAndAnswersTheScreen()
    {
        // With only the chat kind allowed, no hub starts, although the hub bases are empty as
        // well.
        var kinds = new RecordedKinds([ChatServer.Kind]);
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(Settings(), kinds.Kinds);
        var chat = kinds.Running<ChatServer>()!;
        var key = offline!.Settings["Chat:Key"]!;
        Assert.StartsWith("http://127.0.0.1:", offline.Settings["Chat:Base"]);
        // The "sk-" prefix and 48 letters or digits.
        Assert.Matches("^sk-[A-Za-z0-9]{48}$", key);
        Assert.DoesNotContain(offline.Notices, notice => notice.Contains(key, StringComparison.Ordinal));

        using var app = ShippedScenes.Harness(offline.Settings);
        // Nothing is typed or tapped: this scene sends its request on its own once it is loaded
        // and stepped.
        app.Load("AssistantChat");
        app.Step();
        app.StepUntilIdle();

        Assert.Equal(["Generated Response: Hello! How can I help you today?"], app.Infos);
        Assert.Single(chat.Requests);
    }

    /// <summary>
    /// Chat is the only kind offered and its base is set, so there is nothing left to start and the
    /// result is null rather than an empty set of services.
    /// </summary>
    [Fact]
    public async Task ASetChatBaseKeepsTheChatStandInOff()
    {
        var settings = new EaselSettings(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Chat:Base"] = "https://chat.example",
        }).Build());
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(settings, [ChatServer.Kind]);
        Assert.Null(offline);
    }
}
