using System.Numerics;

namespace Easel.Desktop.Tests;

/// <summary>
/// The host runs whatever app the script library holds, whole: the check screen's library is an app
/// of its own (one scene, one component, the engine's settings and wording), and the host takes its
/// scenes, its start and its finish from it and nothing from the shipped app.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AppContractTests(Display display, ITestOutputHelper output)
{
    private static readonly Vector2 QuitButton = new(430, 740);

    [WindowFact]
    public void TheHostStartsAndFinishesTheAppTheLibraryHolds()
    {
        using var app = AppProcess.OfHostCheckApp(display.Name, output, null, []);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        // With no scene named, the first is the app's own: its build list is empty, so its one scene.
        app.WaitForInfo("HostCheck: set up");

        person.Click(window, QuitButton);

        Assert.Equal(0, app.WaitForExit());
        var lines = app.Report.Records.Where(record => record.IsInfo).Select(record => record.Text).ToList();
        Assert.Equal(["HostCheck: installed", "HostCheck: finished"], lines.Where(text => text is "HostCheck: installed" or "HostCheck: finished"));
    }

    [WindowFact]
    public void TheAppsScenesAreTheOnlyOnesTheHostKnows()
    {
        using var app = AppProcess.OfHostCheckApp(display.Name, output, null, ["--scene", "MainMenu"]);

        Assert.Equal(2, app.WaitForExit());
        Assert.Contains("Easel: no scene is called 'MainMenu'. Scenes: HostCheck.", app.Lines);
    }
}
