using System.Numerics;
using Easel.Engine.Graphics;
using Easel.LocalServices.ModelHub;

namespace Easel.Desktop.Tests;

/// <summary>
/// A person finds a model that only other providers serve, chooses one of them, generates and saves,
/// and the saved picture's note names the provider.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProviderWindowTests(Display display, ITestOutputHelper output)
{
    private const string Token = "hf_RightTokenRightTokenRightToken1234";

    // Where the model finder puts its first row, and the provider panel its third choice, on the portrait layout (ModelFinder, ProviderPicker).
    private static readonly Vector2 FirstRow = new(235, 359);
    private static readonly Vector2 ThirdChoice = new(270, 338);

    [WindowFact]
    public async Task AModelServedByAnotherProviderIsChosenThereGeneratedAndSavedWithItsProviderInTheNote()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        using var run = AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
            ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
            ["EASEL_ModelHub__RouterBase"] = hub.RouterBase,
            ["EASEL_ModelHub__Token"] = Token,
        }, "--scene", "FindModel");
        var (app, person, window) = (run.App, run.Person, run.Window);
        run.WaitForScene("FindModel");
        person.Click(window, ScenePoints.Centre("FindModel", "SearchField"));
        person.Type("watercolour");
        run.WaitFor(() => hub.Requests.Any(request => request.Target.StartsWith("/api/models?search=watercolour", StringComparison.Ordinal)), "the search to reach the hub");
        // The row comes with the hub's answer, drawn on the next frame.
        Thread.Sleep(500);
        person.Click(window, FirstRow);
        run.WaitForScene("FoundModel");
        run.WaitFor(() => hub.Requests.Any(request => request.Target.StartsWith("/api/models/harbourlab/watercolour-xl?", StringComparison.Ordinal)), "the providers to be asked");
        Thread.Sleep(500);

        person.Click(window, ScenePoints.Centre("FoundModel", "ProviderButton"));
        Thread.Sleep(300);
        person.Click(window, ThirdChoice);
        person.Click(window, ScenePoints.Centre("FoundModel", "PromptInputField"));
        person.Type("a heron in reeds");
        person.Click(window, ScenePoints.Centre("FoundModel", "GenerateButton"));
        run.WaitFor(() => hub.Requests.Any(request => request.Target.StartsWith("/files/", StringComparison.Ordinal)), "the picture to be fetched");
        Assert.Contains(hub.Requests, request => request.Method == "POST" && request.Target == "/replicate/v1/models/harbourlab/watercolour-xl/predictions");

        var saved = Path.Combine(app.Home.Path, "Pictures", "My Images", "generated_image.png");
        // Save is greyed out until the picture is on show, and a click before that does nothing: click
        // again while no save is reported (a second save would go to another file).
        var clicked = System.Diagnostics.Stopwatch.StartNew();
        person.Click(window, ScenePoints.Centre("FoundModel", "SaveButton"));
        run.WaitFor(() =>
        {
            if (app.Report.Records.Any(record => record.IsInfoLine($"Image saved to photo album: {saved}")))
                return true;
            if (clicked.Elapsed.TotalSeconds > 2)
            {
                person.Click(window, ScenePoints.Centre("FoundModel", "SaveButton"));
                clicked.Restart();
            }
            return false;
        }, "the picture to be saved");
        var note = PngText.Find(PngText.Read(File.ReadAllBytes(saved)), "parameters");
        Assert.Equal("a heron in reeds\nModel: harbourlab/watercolour-xl, Provider: replicate", note);
        Assert.DoesNotContain(app.Report.Records, record => record.IsError);
    }
}
