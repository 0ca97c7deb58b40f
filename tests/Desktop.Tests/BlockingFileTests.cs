using System.Diagnostics;
using System.Globalization;

namespace Easel.Desktop.Tests;

/// <summary>
/// Files the real executable reads that something else holds: a FIFO in place of one is refused with
/// one line (the window's placement and the stars of the models a person keeps among them) and the window goes on answering (a quit signal ends it), and two executables on one data
/// folder keep each other's prompts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BlockingFileTests(Display display, ITestOutputHelper output)
{
    public static TheoryData<string, string[], string?> Fifos => new()
    {
        { Path.Combine("config", "easel", "settings.json"), ["--scene", "About"], null },
        { Path.Combine("data", "easel", "prompt-history.json"), ["--scene", "ImageGeneration7"], null },
        { Path.Combine("data", "easel", "playerInfo.dat"), ["--scene", "Storage"], "LoadButton" },
        { Path.Combine("Pictures", "My Images", "generated_image.png"), ["--scene", "Pictures"], null },
        { Path.Combine("data", "easel", "your-models.json"), ["--scene", "FindModel"], "YourModelsButton" },
        { Path.Combine("data", "easel", "window.json"), ["--scene", "About"], null },
    };

    [WindowTheory]
    [MemberData(nameof(Fifos))]
    public void AFifoInPlaceOfAFileIsRefusedWithOneLineAndTheWindowGoesOn(string file, string[] arguments, string? button)
    {
        using var home = new TempFolder();
        var fifo = home.File(file);
        Directory.CreateDirectory(Path.GetDirectoryName(fifo)!);
        MakeFifo(fifo);

        using var app = new AppProcess(display.Name, output, HomeAt(home), arguments);
        app.WaitForFirstFrame();
        var clock = Stopwatch.StartNew();
        if (button is not null)
        {
            var person = new Person(display.Name, app);
            person.Click(person.FindWindow(), ScenePoints.Centre(arguments[1], button));
        }
        // The window's placement is no failure of the person's: its refusal is an information line.
        var refusal = app.WaitFor(record => record.Kind == "log" && record.Text!.Contains(fifo, StringComparison.Ordinal) && record.Text.Contains("not a regular file", StringComparison.Ordinal), "the refusal");
        output.WriteLine($"refused after {clock.ElapsedMilliseconds} ms: {refusal}");

        Assert.Single(app.Report.Records, record => record.Kind == "log" && record.Level == refusal.Level && record.Text!.Contains(fifo, StringComparison.Ordinal));
        Signal(app, "TERM");
        Assert.Equal(0, app.WaitForExit());
    }

    [WindowFact]
    public void TwoExecutablesOnOneDataFolderKeepBothPrompts()
    {
        using var home = new TempFolder();
        using var first = AppWindow.Start(display, output, HomeAt(home), "--scene", "ImageGeneration7");
        using var second = AppWindow.Start(display, output, HomeAt(home), "--scene", "ImageGeneration7");
        // Side by side, so that each person's keys reach their own window.
        second.Person.Move(second.Window, 1000, 0);
        foreach (var (run, prompt) in new[] { (first, "a fox in snow"), (second, "a heron at dawn") })
        {
            // The prompt has the caret as its screen opens; Enter asks for the picture.
            run.Person.Focus(run.Window);
            run.Person.Type(prompt);
            run.Person.Key("Return");
            run.App.WaitFor(record => record is { Kind: "request", State: "finished", Screen: "ImageGeneration7" }, "the picture");
        }

        foreach (var run in new[] { first, second })
        {
            Signal(run.App, "TERM");
            Assert.Equal(0, run.App.WaitForExit());
        }
        var history = File.ReadAllText(home.File(Path.Combine("data", "easel", "prompt-history.json")));
        Assert.Contains("a fox in snow", history, StringComparison.Ordinal);
        Assert.Contains("a heron at dawn", history, StringComparison.Ordinal);
    }

    [WindowFact]
    public void TwoExecutablesSavingTheirServicesKeepBothKeys()
    {
        using var home = new TempFolder();
        using var first = AppWindow.Start(display, output, HomeAt(home), "--scene", "Services");
        using var second = AppWindow.Start(display, output, HomeAt(home), "--scene", "Services");
        // Side by side, so that each person's clicks reach their own window.
        second.Person.Move(second.Window, 1000, 0);

        // Both have read the settings before either saves.
        SaveKey(first, row: 3, "hub-key-of-the-first", services: 0);
        SaveKey(second, row: 1, "sd-key-of-the-second", services: 1);

        var settings = File.ReadAllText(home.File(Path.Combine("config", "easel", "settings.json")));
        Assert.Contains("hub-key-of-the-first", settings, StringComparison.Ordinal);
        Assert.Contains("sd-key-of-the-second", settings, StringComparison.Ordinal);
    }

    private static void SaveKey(AppWindow run, int row, string key, int services)
    {
        // With no window manager here, the window opened last keeps the keyboard until it is given away.
        run.Person.Focus(run.Window);
        for (var i = 0; i < services; i++)
            run.Person.Click(run.Window, ScenePoints.Centre("Services", "NextService"));
        run.Person.Click(run.Window, ScenePoints.Centre("Services", $"SettingField{row}"));
        run.Person.Type(key);
        run.Person.Click(run.Window, ScenePoints.Centre("Services", "SaveSettings"));
        run.App.WaitFor(record => record.IsInfo && record.Text!.StartsWith("Settings saved to ", StringComparison.Ordinal), "the saved line");
    }

    // Every folder the app reads lies under the one temporary home.
    private static Dictionary<string, string> HomeAt(TempFolder home) => new()
    {
        ["HOME"] = home.Path,
        ["XDG_CONFIG_HOME"] = home.File("config"),
        ["XDG_DATA_HOME"] = home.File("data"),
    };

    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    internal static void Signal(AppProcess app, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, app.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
