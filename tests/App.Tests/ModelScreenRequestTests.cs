/*
 * Drives model screens through a test harness against a local hub, then checks the requests that
 * hub recorded: method, target, host, headers and body. Catalogue holds the expected target of
 * each scene; one theory reads it whole, and InferenceCatalogue narrows it to the inference scenes
 * for the router theory. In each test the hub starts first, because its addresses and token go
 * into the settings the screens are loaded with. The request list is read only after the
 * generation has finished, so the wait before the assertions must stay. The last test loads a
 * scene with planted data instead and expects the same endpoint and token as for an untouched one.
 */
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// What each model screen puts on the wire, as the offline hub received it.
[Collection(ClassWideStateCollection.Name)]
public class ModelScreenRequestTests
{
    /// <summary>
    /// The target is compared as raw text, so the encoding matters: here a space is "+" and a comma
    /// is upper-case "%2C", while the form body expected below uses "%20" and lower-case "%2c".
    /// </summary>
    private const string QueryA = "?text=blonde+woman+in+space+wearing+a+white+spacesuit%2C+high+quality%2C+realistic%2C+perfect+body";
    private const string QueryB = "?text=blonde+woman+in+space+wearing+a+silver+jumpsuit%2C+high+quality%2C+realistic%2C+perfect+body";
    /// <summary>
    /// Names for the catalogue's bool column. Api scenes post to the inference base and their
    /// targets start with "/models/"; Web scenes post to the web address base, where the owner
    /// comes first.
    /// </summary>
    private const bool Api = true;
    private const bool Web = false;

    /// <summary>
    /// Columns are the scene to load, the base it uses, and the exact request target including any
    /// query. Targets need not be unique: ImageGeneration42 and ImageGeneration43 share one. A new
    /// Api row also joins the router theory through InferenceCatalogue.
    /// </summary>
    public static TheoryData<string, bool, string> Catalogue => new()
    {
        { "ImageGeneration", Api, "/models/stablediffusionapi/anything-v5" },
        { "ImageGeneration2", Api, "/models/stabilityai/stable-diffusion-2-1" },
        { "ImageGeneration3", Api, "/models/hakurei/waifu-diffusion" },
        { "ImageGeneration4", Api, "/models/Ojimi/anime-kawai-diffusion" },
        { "ImageGeneration5", Api, "/models/Masagin/Deliberate" },
        { "ImageGeneration6", Api, "/models/Yntec/epiCPhotoGasm" },
        { "ImageGeneration7", Api, "/models/Yntec/AbsoluteReality" },
        { "ImageGeneration8", Api, "/models/Yntec/realistic-vision-v12" },
        { "ImageGeneration9", Api, "/models/Yntec/Dreamshaper8" },
        { "ImageGeneration10", Api, "/models/Yntec/Deliberate2" },
        { "ImageGeneration11", Api, "/models/Yntec/ReVAnimated" },
        { "ImageGeneration12", Api, "/models/Yntec/Reanimate" },
        { "ImageGeneration13", Api, "/models/Yntec/LAMEanime" },
        { "ImageGeneration14", Api, "/models/Yntec/DucHaiten-FANCYxFANCY" },
        { "ImageGeneration15", Web, "/Yntec/photoMovieRealistic" + QueryA },
        { "ImageGeneration16", Web, "/Yntec/Dreamsphere" + QueryB },
        { "ImageGeneration17", Web, "/Yntec/Photosphere" + QueryA },
        { "ImageGeneration18", Web, "/digiplay/ARRealVX1.1" },
        { "ImageGeneration19", Web, "/digiplay/MixTape_RocknRoll_v3punk_bake_fp16" },
        { "ImageGeneration20", Web, "/digiplay/Sudachi_diffusers" },
        { "ImageGeneration21", Web, "/Yntec/ArcticFowl" },
        { "ImageGeneration22", Web, "/Yntec/ChiliConCarne" },
        { "ImageGeneration23", Web, "/Yntec/dreamlike-photoreal-remix" },
        { "ImageGeneration24", Web, "/Yntec/NeverEndingDream768" },
        { "ImageGeneration25", Web, "/digiplay/fantasticmix_v67" },
        { "ImageGeneration26", Web, "/tensor-diffusion/Dark-Sushi-2.5D" },
        { "ImageGeneration27", Web, "/digiplay/AingDiffusion9.2" },
        { "ImageGeneration28", Web, "/digiplay/fantexi_v0.9" },
        { "ImageGeneration29", Web, "/digiplay/GhostMix" },
        { "ImageGeneration30", Web, "/digiplay/RealCartoon3D_v6" },
        { "ImageGeneration31", Web, "/digiplay/MeinaMix_v11" },
        { "ImageGeneration32", Web, "/digiplay/majicMIX_realistic_v6" },
        { "ImageGeneration33", Web, "/Yntec/CetusRemix" },
        { "ImageGeneration34", Web, "/Yntec/InsaneRealisticCVAE" },
        { "ImageGeneration35", Web, "/Yntec/Ninja-Diffusers" },
        { "ImageGeneration36", Web, "/Yntec/edgeOfRealism" },
        { "ImageGeneration37", Web, "/Yntec/nuipenimix2" },
        { "ImageGeneration38", Web, "/Yntec/Thriller" },
        { "ImageGeneration39", Web, "/Yntec/CyberRealistic" },
        { "ImageGeneration40", Web, "/Yntec/AnythingRemix" },
        { "ImageGeneration41", Web, "/Yntec/MeinaAlter" },
        { "ImageGeneration42", Web, "/Yntec/FotoPhoto" },
        { "ImageGeneration43", Web, "/Yntec/FotoPhoto" },
        { "ImageGeneration44", Web, "/Yntec/Toonify2" },
        { "ImageGeneration45", Web, "/Yntec/photoMovieXFinal" },
    };

    /// <summary>
    /// Runs once for each catalogue row. It sends three prompts from one loaded scene, so it also
    /// shows that a screen can generate again after an earlier picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public async Task EveryScreenPostsTheFormToItsEndpointWithTheToken(string screen, bool inferenceApi, string target)
    {
        await using var rig = await ScreenRig.StartAsync(screen);
        // An empty prompt, one with a comma and a space, and one with a non-ASCII letter: together
        // they cover the missing value, reserved characters and UTF-8 escaping.
        string[] prompts = ["", "a cat, red", "café"];
        // Each generation is waited for before the next starts, which fixes the order of the
        // recorded requests that the body assertion relies on.
        foreach (var prompt in prompts)
            rig.GenerateAndWait(prompt);

        var requests = rig.Hub.Requests;
        // Comparing the whole sequence also checks that exactly three requests arrived. The empty
        // prompt still sends its key, as "inputs=", and "é" becomes its two UTF-8 bytes, "%c3%a9"
        // in lower-case hex.
        Assert.Equal(["inputs=", "inputs=a%20cat%2c%20red", "inputs=caf%c3%a9"], requests.Select(r => r.BodyText));
        // Authority keeps the port as well as the host, which is the form a Host header has for a
        // port that is not the default.
        var host = new Uri(inferenceApi ? rig.Hub.InferenceApiBase : rig.Hub.WebAddressBase).Authority;
        foreach (var request in requests)
        {
            Assert.Equal("POST", request.Method);
            Assert.Equal(target, request.Target);
            Assert.Equal(host, request.Header("Host"));
            Assert.Equal("Bearer " + rig.Token, request.Header("Authorization"));
            // An exact match, so a charset parameter added to the content type would fail here.
            Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        }
        Assert.Empty(rig.App.Errors);
        // The title must be the model's id, cut from the target. "/models/Yntec/AbsoluteReality"
        // loses the 8 characters of "/models/" and gives "Yntec/AbsoluteReality";
        // "/Yntec/Photosphere?text=..." loses its query, then its leading slash, and gives
        // "Yntec/Photosphere".
        var model = target.Split('?')[0][(inferenceApi ? "/models/".Length : 1)..];
        Assert.Equal(model, rig.App.Label("Title"));
    }

    /// <summary>
    /// Keeps the rows whose base is Api and drops that column, which would be true throughout. Rows
    /// are enumerated as untyped objects, so the casts depend on Catalogue's column order: scene,
    /// base, target.
    /// </summary>
    public static TheoryData<string, string> InferenceCatalogue()
    {
        var rows = new TheoryData<string, string>();
        foreach (var row in Catalogue.Where(row => (bool)row[1]))
            rows.Add((string)row[0], (string)row[2]);
        return rows;
    }

    // The inference base pointed at the hub's own provider behind its router, as the Services page's "Through the router" sets it.
    [Theory]
    [MemberData(nameof(InferenceCatalogue))]
    public async Task EveryInferenceScreenSendsTheSameBytesThroughTheRouter(string screen, string target)
    {
        var token = HubToken.Create();
        await using var hub = await StandIns.StartAsync(new ModelHubServer(token));
        var settings = ScreenRig.SettingsFor(hub, token);
        // Set after SettingsFor, so that it replaces any inference base given there, and before
        // the harness is built from these settings.
        settings["ModelHub:InferenceApiBase"] = hub.RouterBase + "/hf-inference";
        using var app = ShippedScenes.Harness(settings);
        app.Load(screen);
        app.Type("PromptInputField", "a cat, red");
        app.Tap("GenerateButton");
        app.StepUntilIdle();

        // Exactly one request: a retry or a second call recorded by the hub would fail here.
        var request = Assert.Single(hub.Requests);
        // Only the prefix differs from a direct call: ImageGeneration7 gives
        // "/hf-inference/models/Yntec/AbsoluteReality", with the same form body.
        Assert.Equal(("POST", "/hf-inference" + target, "inputs=a%20cat%2c%20red"), (request.Method, request.Target, request.BodyText));
        Assert.Equal(new Uri(hub.RouterBase).Authority, request.Header("Host"));
        Assert.Equal(("Bearer " + token, "application/x-www-form-urlencoded"), (request.Header("Authorization"), request.Header("Content-Type")));
        // The request alone would not prove the round trip; a texture shows that the reply came
        // back through the router and was displayed.
        Assert.NotNull(app.Image("ImageDisplay").Texture);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Plants an address and a token in a scene template, then checks that both are reported and
    /// that the request still goes to the configured hub with the configured token.
    /// </summary>
    [Fact]
    public async Task SceneDataCannotSetTheEndpointOrTheToken()
    {
        var token = HubToken.Create();
        await using var hub = await StandIns.StartAsync(new ModelHubServer(token));
        var library = ShippedScenes.Library();
        var template = File.ReadAllText(Path.Combine(Easel.Assets.AssetsLibrary.ScenesFolder, "ModelScreen.template.json"));
        // The planted fields are attached to the template's "saveButton" entry. If that text
        // changes in the template, Replace returns it unaltered, nothing is planted, and the count
        // of two errors below fails rather than passing unnoticed.
        library.AddTemplate("Tampered", template.Replace(
            "\"saveButton\": \"SaveButton\"",
            "\"saveButton\": \"SaveButton\", \"apiUrl\": \"http://127.0.0.1:9/elsewhere\", \"authToken\": \"mh_planted\"",
            StringComparison.Ordinal));
        // The scene has a new name but gives "ImageGeneration7" as its screen, so the endpoint
        // expected below is the one Catalogue lists for that scene.
        library.Add("Tampered", """{ "template": "Tampered", "values": { "screen": "ImageGeneration7", "title": "t", "back": "Main" } }""");
        using var app = ShippedScenes.Harness(ScreenRig.SettingsFor(hub, token), library: library);

        app.Load("Tampered");
        app.Tap("GenerateButton");
        app.StepUntilIdle();

        // Two planted fields, two errors. They are reported without stopping the screen, which
        // still sends its request.
        Assert.Equal(2, app.Errors.Count);
        Assert.All(app.Errors, line => Assert.Contains("is private and not stored with scenes", line, StringComparison.Ordinal));
        var request = Assert.Single(hub.Requests);
        Assert.Equal("/models/Yntec/AbsoluteReality", request.Target);
        Assert.Equal("Bearer " + token, request.Header("Authorization"));
    }
}
