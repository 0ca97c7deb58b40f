using System.Net;
using Easel.LocalServices.ModelHub;

namespace Easel.Desktop.Tests;

/// <summary>
/// The real app in a real window: the files it writes are written off the window's thread (the report
/// says which thread finished each), and keys pressed and let go between two polls still act once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputAndWritesWindowTests(Display display, ITestOutputHelper output)
{
    private const string Token = "hf_RightTokenRightTokenRightToken1234";

    [WindowFact]
    public void AResizeAStableDiffusionAnswerAndASaveAreWrittenOffTheWindowsThread()
    {
        var writes = new List<ReportRecord>();
        using (var run = AppWindow.Start(display, output, null, "--scene", "StableDiffusion"))
        {
            run.Person.Click(run.Window, ScenePoints.Centre("StableDiffusion", "GenerateButton"));
            run.App.WaitFor(record => record.IsInfo && record.Text!.StartsWith("Image saved to: ", StringComparison.Ordinal), "the stored answer");
            run.Person.Resize(run.Window, 700, 820);
            run.App.WaitFor(record => Wrote(record, "window.json"), "the window's state written");
            X11.SendClose(display.Name, run.Window);
            Assert.Equal(0, run.App.WaitForExit());
            writes.AddRange(run.App.Report.Records.Where(record => record.Kind == "write"));
        }
        using (var run = AppWindow.Start(display, output, null, "--scene", "Storage"))
        {
            run.Person.Click(run.Window, ScenePoints.Centre("Storage", "SaveButton"));
            run.App.WaitFor(record => Wrote(record, "playerInfo.dat"), "the player record written");
            writes.AddRange(run.App.Report.Records.Where(record => record.Kind == "write"));
        }

        foreach (var name in new[] { "generated_image.jpg", "window.json", "playerInfo.dat" })
            Assert.Contains(writes, record => Wrote(record, name));
        Assert.All(writes, record => Assert.Equal(("written", "worker"), (record.State, record.Thread)));
    }

    // Control down in the same frame as the V, or a few frames before it and let go with it.
    [WindowTheory(Needs = "xclip")]
    [InlineData(0.0)]
    [InlineData(0.05)]
    public async Task AKeyTapAndAControlVChordLetGoWithinOneFrameEachActOnce(double controlLeadSeconds)
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        using var run = AppWindow.Start(display, output, Hub(hub), "--scene", "ImageGeneration7");
        var person = run.Person;
        person.Click(run.Window, ScenePoints.Centre("ImageGeneration7", "PromptInputField"));

        person.Burst("k");
        using (XClipboard.Offer(display.Name, " and a quick paste"))
            person.Burst("v", "ctrl", controlLeadSeconds);
        person.Key("Return");

        run.WaitFor(() => hub.Requests.Count > 0, "the request");
        var inputs = Assert.Single(hub.Requests).BodyText.Split('&').Select(pair => pair.Split('=', 2)).Single(pair => pair[0] == "inputs")[1];
        Assert.Equal("k and a quick paste", WebUtility.UrlDecode(inputs));
    }

    private static bool Wrote(ReportRecord record, string name) => record.Kind == "write" && Path.GetFileName(record.Path) == name;

    private static Dictionary<string, string> Hub(ModelHubServer hub) => new()
    {
        ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
        ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
        ["EASEL_ModelHub__RouterBase"] = hub.RouterBase,
        ["EASEL_ModelHub__Token"] = Token,
    };
}
