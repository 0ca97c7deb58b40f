using System.Numerics;
using System.Text.Json;
using Easel.LocalServices.ModelHub;
using Easel.LocalServices.StableDiffusionApi;

namespace Easel.Desktop.Tests;

/// <summary>The app in a real window used with the keyboard alone: the focus ring, Tab, Enter, Back, full screen and quitting.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardOnlyTests(Display display, ITestOutputHelper output)
{
    private const string HubToken = "hf_RightTokenRightTokenRightToken1234";

    [WindowFact]
    public async Task TheMainMenuOpensAModelScreenThatGeneratesAndGoesBackAndControlQQuits()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(HubToken));
        using var run = AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
            ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
            ["EASEL_ModelHub__RouterBase"] = hub.RouterBase,
            ["EASEL_ModelHub__Token"] = HubToken,
        });
        var (app, person, window) = (run.App, run.Person, run.Window);
        run.WaitForScene("Main");
        // The window takes keys once a person has clicked into it; this spot holds nothing.
        person.Click(window, new Vector2(270, 880));

        person.Key("Tab");
        var pause = ScenePoints.Rect("Main", "PauseButton");
        run.WaitFor(() => FocusRings.Around(person, window, app, pause), "the focus ring around the pause button");
        person.Key("Down");
        person.Key("Return");
        run.WaitForScene("InferenceMenu");
        foreach (var key in new[] { "Down", "Down", "Down", "Down", "Down" })
            person.Key(key);
        run.WaitFor(() => FocusRings.Around(person, window, app, ScenePoints.Rect("InferenceMenu", "Screen7")), "the focus ring on screen 7's button");
        person.Key("Return");
        run.WaitForScene("ImageGeneration7");
        // The caret is in the prompt field once the screen has opened: typing goes straight in.
        person.Type("a fox");
        person.Key("Return");
        run.WaitFor(() => hub.Requests.Count > 0, "the request");
        Assert.Contains("a fox", System.Net.WebUtility.UrlDecode(hub.Requests[0].BodyText), StringComparison.Ordinal);
        person.Key("alt+Left");
        app.WaitUntil(records => records.Count(record => record.IsScene("InferenceMenu")) == 2, "the way back to the menu");
        person.Key("ctrl+q");

        Assert.Equal(0, app.WaitForExit());
        Assert.Single(hub.Requests);
    }

    [WindowFact]
    public async Task OnDreamBoothTabTakesTheTypingOnToTheNegativePrompt()
    {
        const string Key = "sd-window-test-key";
        await using var service = await StandIns.StartAsync(new StableDiffusionApiServer(Key));
        using var run = AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_StableDiffusionApi__Base"] = service.BaseUrl,
            ["EASEL_StableDiffusionApi__Key"] = Key,
        }, "--scene", "DreamBooth");
        var person = run.Person;
        person.Click(run.Window, ScenePoints.Centre("DreamBooth", "PromptInputField"));
        person.Type("a knight portrait");
        person.Key("Tab");
        person.Type("blurry");
        person.Key("Return");

        // The picture is downloaded from the same service afterwards, with a GET.
        run.WaitFor(() => service.Requests.Any(request => request.Method == "POST"), "the request");
        using var body = JsonDocument.Parse(Assert.Single(service.Requests, request => request.Method == "POST").BodyText);
        Assert.Equal("a knight portrait", body.RootElement.GetProperty("prompt").GetString());
        Assert.Equal("blurry", body.RootElement.GetProperty("negative_prompt").GetString());
    }

    [WindowFact]
    public void F11FillsTheScreenAndF11AgainGivesTheWindowItsPlaceBack()
    {
        using var run = AppWindow.Start(display, output, null, "--scene", "About");
        var (person, window) = (run.Person, run.Window);
        person.Click(window, new Vector2(270, 880));
        var before = person.Geometry(window);

        person.Key("F11");
        var screen = person.ScreenSize();
        run.WaitFor(() => person.Geometry(window) == ((0, 0), screen), "the window filling the screen");
        person.Key("F11");
        run.WaitFor(() => person.Geometry(window) == before, "the window back where it was");
    }
}
