using System.Net;
using Easel.LocalServices.ModelHub;

namespace Easel.Desktop.Tests;

/// <summary>Backspace only edits, whatever has the focus; the Back button, Alt+Left and the mouse's back button go back.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackKeysWindowTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";
    private const string HubToken = "hf_RightTokenRightTokenRightToken1234";

    [WindowFact]
    public async Task BackspaceAfterATapOnGenerateKeepsTheScreenAndTheMousesBackButtonGoesBack()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(HubToken));
        using var run = AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
            ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
            ["EASEL_ModelHub__Token"] = HubToken,
        }, "--scene", Screen);
        var (app, person, window) = (run.App, run.Person, run.Window);
        var field = ScenePoints.Centre(Screen, "PromptInputField");
        person.Click(window, field);
        person.Type("a red fox");
        person.Click(window, ScenePoints.Centre(Screen, "GenerateButton"));
        app.WaitFor(record => record.Kind == "request" && record.State == "finished", "the picture");

        // With no field focused, as the tap on Generate left it.
        person.Key("BackSpace");
        // Back in the field (the click falls after the text's end), a word is fixed and asked for again.
        person.Click(window, field);
        foreach (var _ in "fox")
            person.Key("BackSpace");
        person.Type("cat");
        person.Key("Return");
        run.WaitFor(() => hub.Requests.Count == 2, "the second request");
        Assert.Equal("inputs=a red cat", WebUtility.UrlDecode(hub.Requests[1].BodyText));
        Assert.DoesNotContain(app.Report.Records, record => record.Kind == "scene" && record.Name != Screen);

        person.MouseBack(window, field);
        run.WaitForScene("InferenceMenu");
    }
}
