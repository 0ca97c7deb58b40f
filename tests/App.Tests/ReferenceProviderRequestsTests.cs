using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Easel.Assets.ModelScreens;
using Easel.Assets.Providers;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// The requests a found model's screen sends each provider, member by member beside what the model
// hub's own client sends for the same call, both against the offline hub's router on loopback.
[Collection(ClassWideStateCollection.Name)]
public sealed partial class ReferenceProviderRequestsTests : IAsyncLifetime
{
    // The hub's client goes through the router only with a token in the hub's own form.
    private const string Token = "hf_ReferenceReferenceReferenceRefere";
    private ModelHubServer hub = null!;

    public async Task InitializeAsync() => hub = await StandIns.StartAsync(new ModelHubServer(Token));

    public async Task DisposeAsync() => await hub.DisposeAsync();

    public static TheoryData<string, string, string> Calls
    {
        get
        {
            var data = new TheoryData<string, string, string>();
            (string Model, string Provider)[] routes =
            [
                ("harbourlab/watercolour-xl", "fal-ai"), ("harbourlab/watercolour-xl", "replicate"), ("sketchworks/pencil-lines", "replicate"),
                ("moonfield/cafe-noir", "together"), ("sketchworks/ink-wash", "nscale"), ("sketchworks/ink-wash", "wavespeed"),
                ("moonfield/neon-city", "hf-inference"),
            ];
            string[] options = ["{}", """{"seed":42}""", """{"negative_prompt":"blurry, \"dark\"","width":768,"height":512,"num_inference_steps":25,"guidance_scale":7.5,"seed":4294967295}"""];
            foreach (var (model, provider) in routes)
            {
                // Without options the hub's own provider gets the form the model screens always sent, which the hub's client does not send.
                foreach (var set in provider == "hf-inference" ? options[1..] : options)
                    data.Add(model, provider, set);
            }
            return data;
        }
    }

    [ReferenceClientTheory]
    [MemberData(nameof(Calls))]
    public async Task EachProviderGetsTheRequestTheHubsOwnClientSends(string model, string provider, string parameters)
    {
        const string prompt = "a lighthouse at dusk, «oil»";
        var reference = await ReferenceClient.TextToImageAsync(new ReferenceCall(provider, model, prompt, hub.RouterBase, hub.WebAddressBase)
        {
            Parameters = JsonNode.Parse(parameters)!.AsObject(),
            AccessToken = Token,
        });
        Assert.True(reference.Ok, reference.Error + "\n" + reference.StandardError);
        var theirs = Exchange(hub.Requests);

        var before = hub.Requests.Count;
        using (var app = ShippedScenes.Harness(Settings()))
        {
            app.World.Scenes.Load(FoundModelScreen.Scene, FoundModelScreen.HandOffFor(model));
            app.Step();
            app.StepUntilIdle();
            Assert.True(app.Get<FoundModelScreen>("ModelScreen").UseProvider(provider));
            app.Get<GenerationOptionsPanel>("GenerationOptions").Fill(Options(parameters));
            app.Type("PromptInputField", prompt);
            app.Tap("GenerateButton");
            app.StepUntilIdle();
            Assert.Empty(app.Errors);
            Assert.NotNull(app.Image("ImageDisplay").Texture);
        }
        var ours = Exchange(hub.Requests.Skip(before));

        Assert.Equal(theirs.Select(r => (r.Method, Shape(r.Target))), ours.Select(r => (r.Method, Shape(r.Target))));
        var (submit, referenceSubmit) = (ours[0], theirs[0]);
        foreach (var header in new[] { "Authorization", "Content-Type", "Prefer" })
            Assert.Equal(referenceSubmit.Header(header), submit.Header(header));
        JsonMembers.AssertSame(referenceSubmit.BodyText, submit.BodyText);
    }

    // The hub's own provider behind the router, as "Through the router" sets it.
    private Dictionary<string, string?> Settings()
    {
        var settings = ScreenRig.SettingsFor(hub, Token);
        settings["ModelHub:InferenceApiBase"] = hub.RouterBase + "/" + TextToImageProvider.HubOwn;
        return settings;
    }

    // The picture's own exchange: from its POST on, the mapping look-up and the picture's file left out.
    private static List<RecordedRequest> Exchange(IEnumerable<RecordedRequest> requests) =>
        [.. requests.SkipWhile(r => r.Method != "POST").Where(r => !r.Target.StartsWith("/api/models/", StringComparison.Ordinal) && !r.Target.StartsWith("/files/", StringComparison.Ordinal))];

    // Job ids differ from run to run; the rest of the address is the provider's route.
    private static string Shape(string target) => JobId().Replace(target, "ID");

    private static GenerationOptions Options(string parameters)
    {
        var set = JsonNode.Parse(parameters)!.AsObject();
        return new GenerationOptions(
            set["negative_prompt"]?.GetValue<string>() ?? "",
            set["width"]?.GetValue<int>(),
            set["height"]?.GetValue<int>(),
            set["num_inference_steps"]?.GetValue<int>(),
            set["guidance_scale"]?.GetValue<double>(),
            set["seed"]?.GetValue<long>());
    }

    [GeneratedRegex("[0-9A-Za-z_-]{16,}")]
    private static partial Regex JobId();
}
