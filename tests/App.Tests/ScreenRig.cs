using Easel.Engine.Graphics;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// A shipped model screen in a real world, talking to the offline hub on loopback. Its pause button
// registers with the class-wide pause state, so tests that use it belong to that collection.
internal sealed class ScreenRig : IAsyncDisposable
{
    private ScreenRig(ModelHubServer hub, string token, AppHarness app)
    {
        Hub = hub;
        Token = token;
        App = app;
    }

    public ModelHubServer Hub { get; }

    public string Token { get; }

    public AppHarness App { get; }

    public Button Save => App.Get<Button>("SaveButton");

    public Texture? Shown => App.Image("ImageDisplay").Texture;

    public static Dictionary<string, string?> SettingsFor(ModelHubServer hub, string token) => new()
    {
        ["ModelHub:InferenceApiBase"] = hub.InferenceApiBase,
        ["ModelHub:WebAddressBase"] = hub.WebAddressBase,
        ["ModelHub:RouterBase"] = hub.RouterBase,
        ["ModelHub:Token"] = token,
    };

    public static async Task<ScreenRig> StartAsync(string scene = "ImageGeneration", Func<EnvironmentVariables, IGallery>? gallery = null)
    {
        var token = HubToken.Create();
        var hub = await StandIns.StartAsync(new ModelHubServer(token));
        var app = ShippedScenes.Harness(SettingsFor(hub, token), gallery);
        app.Load(scene);
        app.Step();
        return new ScreenRig(hub, token, app);
    }

    // Puts the prompt in the field and taps Generate, as a person would.
    public void Generate(string prompt)
    {
        App.Get<TextField>("PromptInputField").Text = "";
        if (prompt.Length > 0)
            App.Type("PromptInputField", prompt);
        App.Tap("GenerateButton");
    }

    public void GenerateAndWait(string prompt)
    {
        Generate(prompt);
        App.StepUntilIdle();
    }

    // Taps Save and steps until the gallery has answered <paramref name="answers"/> times (the picture
    // is encoded off the main thread), then a while longer so that a surplus save would show.
    public void TapSave(int answers = 1)
    {
        var before = AlbumLines();
        App.Tap("SaveButton");
        App.StepUntil(() => AlbumLines() >= before + answers);
        var settle = System.Diagnostics.Stopwatch.StartNew();
        App.StepUntil(() => settle.ElapsedMilliseconds > 300);
    }

    private int AlbumLines() => App.Log.Count(line => line.Text.Contains("photo album", StringComparison.Ordinal));

    public static Texture Decode(byte[] picture)
    {
        var texture = new Texture(2, 2);
        Assert.True(texture.LoadImage(picture));
        return texture;
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Hub.DisposeAsync();
    }
}
