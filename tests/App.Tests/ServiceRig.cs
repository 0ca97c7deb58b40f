using Easel.Assets;
using Easel.Assets.Art;
using Easel.Engine.Graphics;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelSharing;
using Easel.LocalServices.StableDiffusionApi;

namespace Easel.App.Tests;

// A shipped diffusion screen in a real world, with the offline Stable Diffusion API service and the
// offline model-sharing site on loopback. Its pause button registers class-wide, so tests that use
// it belong to that collection.
internal sealed class ServiceRig : IAsyncDisposable
{
    private ServiceRig(StableDiffusionApiServer diffusion, ModelSharingServer sharing, AppHarness app)
    {
        Diffusion = diffusion;
        Sharing = sharing;
        App = app;
    }

    public StableDiffusionApiServer Diffusion { get; }

    public ModelSharingServer Sharing { get; }

    public AppHarness App { get; }

    public Texture? Shown => App.Image("ImageDisplay").Texture;

    public string[] Keys => [Diffusion.Key, Sharing.SiteKey, Sharing.ApiKey];

    public static async Task<ServiceRig> StartAsync(string scene, Func<EnvironmentVariables, IGallery>? gallery = null, Action<Dictionary<string, string?>>? adjust = null)
    {
        var diffusion = await StandIns.StartAsync(new StableDiffusionApiServer(ServiceKey.LettersAndDigitsKey(60)));
        var sharing = await StandIns.StartAsync(new ModelSharingServer(ServiceKey.BracketedHexKey(), ServiceKey.LettersAndDigitsKey(60)));
        var settings = diffusion.Settings.Concat(sharing.Settings).ToDictionary();
        adjust?.Invoke(settings);
        var app = ShippedScenes.Harness(settings, gallery);
        app.Load(scene);
        app.Step();
        return new ServiceRig(diffusion, sharing, app);
    }

    // Puts the text in the field as it stands (control characters too) and taps Generate.
    public void Generate(string prompt, string field = "PromptInputField")
    {
        App.Get<TextField>(field).Text = prompt;
        App.Tap("GenerateButton");
    }

    public void GenerateAndWait(string prompt)
    {
        Generate(prompt);
        App.StepUntilIdle();
    }

    public static Texture Decode(byte[] picture)
    {
        var texture = new Texture(2, 2);
        Assert.True(texture.LoadImage(picture));
        return texture;
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Diffusion.DisposeAsync();
        await Sharing.DisposeAsync();
    }
}
