using Easel.LocalServices.ModelHub;

namespace Easel.Desktop.Tests;

/// <summary>
/// The window lets go of a picture's copy on the graphics card when its screen is left and when a new
/// picture replaces it, with no collection asked for: the report's count of copies says so.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextureReleaseWindowTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";
    private const string HubToken = "hf_RightTokenRightTokenRightToken1234";

    [WindowFact]
    public async Task AReplacedPictureAndALeftScreensPicturesLeaveNoCopyOnTheGraphicsCard()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(HubToken));
        using var run = AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
            ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
            ["EASEL_ModelHub__Token"] = HubToken,
        }, "--scene", Screen);
        var (app, person, window) = (run.App, run.Person, run.Window);
        var empty = app.WaitFor(record => record.Frames is not null, "the first count of copies").Frames!.Value.Textures;
        person.Click(window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a red fox");

        for (var answers = 1; answers <= 3; answers++)
        {
            person.Key("Return");
            app.WaitUntil(records => records.Count(record => record.Kind == "request" && record.State == "finished") == answers, $"picture {answers}");
            // One picture on the card, however many were shown.
            app.WaitUntil(records => LastCount(records) == empty + 1, $"one copy after picture {answers}");
        }

        person.MouseBack(window, ScenePoints.Centre(Screen, "PromptInputField"));
        run.WaitForScene("InferenceMenu");
        app.WaitUntil(records => LastCount(records) <= empty, "no copy left of the screen's picture");
    }

    private static int LastCount(IReadOnlyList<ReportRecord> records) =>
        records.LastOrDefault(record => record.Frames is not null)?.Frames!.Value.Textures ?? -1;
}
