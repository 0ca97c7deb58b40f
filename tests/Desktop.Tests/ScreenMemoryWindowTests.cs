using System.Net;
using Easel.Engine.Graphics;
using Easel.LocalServices.ModelHub;

namespace Easel.Desktop.Tests;

/// <summary>A picture and a prompt made on a screen are there again after Back and a return, as a person finds them.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenMemoryWindowTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";
    private const string HubToken = "hf_RightTokenRightTokenRightToken1234";

    [WindowFact]
    public async Task AfterBackAndReopeningTheScreenThePictureAndPromptAreThere()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(HubToken));
        using var run = AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
            ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
            ["EASEL_ModelHub__Token"] = HubToken,
        }, "--scene", Screen);
        var (app, person, window) = (run.App, run.Person, run.Window);
        person.Click(window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a red fox");
        person.Click(window, ScenePoints.Centre(Screen, "GenerateButton"));
        app.WaitFor(record => record.Kind == "request" && record.State == "finished", "the picture");

        person.Click(window, ScenePoints.Centre(Screen, "BackButton"));
        run.WaitForScene("InferenceMenu");
        person.Click(window, ScenePoints.Centre("InferenceMenu", "Screen7"));
        run.WaitFor(() => app.Report.Records.Count(record => record.IsScene(Screen)) == 2, "the screen again");

        // Save is live only with a picture on show, and keeps what made it.
        person.Key("ctrl+s");
        var saved = app.WaitFor(record => record.Kind == "saved", "the saved picture");
        Assert.Equal("a red fox", PngText.Find(PngText.Read(File.ReadAllBytes(saved.Path!)), "parameters"));
        // The prompt is in the field, which has the caret: Enter asks for it again.
        person.Key("Return");
        run.WaitFor(() => hub.Requests.Count == 2, "the second request");
        Assert.Equal("inputs=a red fox", WebUtility.UrlDecode(hub.Requests[1].BodyText));

        // The picture that came was kept once in the recent folder, with its prompt.
        var recent = Path.Combine(app.Home.File("data"), "easel", "recent");
        run.WaitFor(() => Directory.Exists(recent) && Directory.GetFiles(recent, "*.png").Length == 2, "the two pictures in the recent folder");
        Assert.All(Directory.GetFiles(recent, "*.png"), file => Assert.Equal("a red fox", PngText.Find(PngText.Read(File.ReadAllBytes(file)), "parameters")));
    }
}
