using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Microsoft.Extensions.Configuration;

namespace Easel.App.Tests;

// The shipped screens driven by the keyboard alone, against the offline stand-ins.
[Collection(ClassWideStateCollection.Name)]
public class ScreenKeysTests
{
    private static readonly SceneLibrary Library = ShippedScenes.Library();

    [Theory]
    [InlineData("ImageGeneration7", "GenerateButton")]
    [InlineData("ImageGeneration31", "GenerateButton")]
    [InlineData("StableDiffusion", "GenerateButton")]
    [InlineData("DreamBooth", "GenerateButton")]
    [InlineData("MajicMIX", "GenerateButton")]
    [InlineData("MeinaMix", "GenerateButton")]
    [InlineData("Compare", "GenerateButton")]
    [InlineData("NumberQuiz", "CheckButton")]
    [InlineData("Services", "SaveSettings")]
    public async Task EnterInTheScreensFirstFieldTapsItsMainAction(string scene, string mainAction)
    {
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(NoSettings());
        using var app = ShippedScenes.Harness(offline!.Settings, library: Library);
        app.Load(scene);
        app.Step();
        var taps = 0;
        app.Get<Button>(mainAction).AddClickListener(() => taps++);

        while (app.World.Controls.Focused is not TextField)
            app.Press(Key.Tab);
        app.Press(Key.Enter);
        app.StepUntilIdle();

        Assert.Equal(1, taps);
        Assert.IsType<TextField>(app.World.Controls.Focused);
    }

    [Fact]
    public async Task OnDreamBoothTabLeavesThePromptForTheNegativePromptSoEachGetsItsOwnWords()
    {
        var kinds = new RecordedKinds();
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(NoSettings(), kinds.Kinds);
        using var app = ShippedScenes.Harness(offline!.Settings, library: Library);
        app.Load("DreamBooth");
        app.Step();

        app.Tap("PromptInputField");
        app.World.Input.Type("a knight portrait");
        app.Press(Key.Tab);
        app.World.Input.Type("blurry");
        app.Press(Key.Enter);
        app.StepUntilIdle();

        Assert.Equal("a knight portrait", app.Get<TextField>("PromptInputField").Text);
        Assert.Equal("blurry", app.Get<TextField>("NegativePromptInputField").Text);
        // The picture's download may follow once the answer is read; the generation request is the one sent.
        var sent = Assert.Single(kinds.Running<Easel.LocalServices.StableDiffusionApi.StableDiffusionApiServer>()!.Requests,
            request => request.Target == "/api/v4/dreambooth");
        Assert.Contains("\"negative_prompt\":\"blurry\"", System.Text.Encoding.UTF8.GetString(sent.Body), StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheMainMenuLeadsToAModelScreenGeneratesAndComesBackWithTheKeyboardAlone()
    {
        var kinds = new RecordedKinds();
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(NoSettings(), kinds.Kinds);
        using var app = ShippedScenes.Harness(offline!.Settings, library: Library);
        app.Load("Main");
        app.Step(2);

        // The first Tab lands on the pause button at the top; Down goes on to the menu below it.
        foreach (var key in new[] { Key.Tab, Key.Down, Key.Enter })
            app.Press(key);
        app.Step(2);
        Assert.Equal("InferenceMenu", app.World.Scenes.Current);
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter })
            app.Press(key);
        app.Step(2);
        Assert.Equal("ImageGeneration7", app.World.Scenes.Current);
        while (app.World.Controls.Focused is not TextField)
            app.Press(Key.Tab);
        app.World.Input.Type("a red fox in snow");
        app.Press(Key.Enter);
        app.StepUntilIdle();
        app.World.Input.PressKey(new KeyStroke(Key.Left, KeyModifiers.Alt));
        app.Step(3);

        Assert.Equal("/models/Yntec/AbsoluteReality", Assert.Single(kinds.Running<Easel.LocalServices.ModelHub.ModelHubServer>()!.Requests).Target);
        Assert.Equal("InferenceMenu", app.World.Scenes.Current);
    }

    private static EaselSettings NoSettings() => new(new ConfigurationBuilder().Build());
}
