using System.Diagnostics;

namespace Easel.Desktop.Tests;

/// <summary>Signals quit the real executable in order; broken files and unwritable outputs end it with a message.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuitAndFaultTests(Display display, ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData("INT", true)]
    [InlineData("TERM", true)]
    [InlineData("HUP", true)]
    [InlineData("INT", false)]
    [InlineData("TERM", false)]
    [InlineData("HUP", false)]
    public void ASignalQuitsAsTheCloseButtonDoes(string signal, bool offlineServices)
    {
        var environment = offlineServices ? null : new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = "http://127.0.0.1:9",
            ["EASEL_ModelHub__WebAddressBase"] = "http://127.0.0.1:9",
        };
        InheritedSignals.RestoreDefault(signal);
        using var app = new AppProcess(display.Name, output, environment, "--scene", "ImageGeneration");
        app.WaitForFirstFrame();
        Assert.Equal(offlineServices, app.Report.Records.Any(record => record.Kind == "log" && record.Text!.Contains("No model hub is configured", StringComparison.Ordinal)));

        using (var kill = Process.Start("kill", ["-s", signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();

        Assert.Equal(0, app.WaitForExit());
        Assert.DoesNotContain(app.Lines, line => line.Contains("Unhandled", StringComparison.Ordinal));
    }

    [WindowFact]
    public void ASettingsFileThatCannotBeDecodedAndAnUnloadableLibraryAreOneLineEachAndTheWindowOpens()
    {
        using var config = new TempFolder();
        Directory.CreateDirectory(config.File("easel"));
        File.WriteAllText(config.File(Path.Combine("easel", "settings.json")), """{"ModelHub":{"Token":"ab\ud800cd"}}""");
        var environment = new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = config.Path,
            ["EASEL_Scripts__Library"] = "No.Such\nLibrary",
        };

        using var app = new AppProcess(display.Name, output, environment, "--scene", "About");
        app.WaitForFirstFrame();

        var errors = app.Report.Records.Where(record => record.IsError).Select(record => record.Text!).ToList();
        Assert.Single(errors, line => line.Contains("is not valid JSON at line 1, column 22", StringComparison.Ordinal));
        var library = Assert.Single(errors, line => line.Contains("The script library", StringComparison.Ordinal));
        Assert.Contains("'No.Such Library'", library, StringComparison.Ordinal);
        Assert.DoesNotContain('\u240A', library);
        Assert.DoesNotContain(app.Lines, line => line.Contains("Unhandled", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData("ImageGeneration.scene.json", "{ \"objects\": [ { \"name\": ", "not valid JSON at line 1")]
    [InlineData("ImageGeneration.scene.json", "{\"objects\": 5}", "\"objects\" is not an array")]
    [InlineData("ImageGeneration.scene.json", "{ \"template\": \"NoSuchTemplate\" }", "'NoSuchTemplate', which does not exist")]
    [InlineData("build.json", "[\"ImageGeneration\", ", "The build list")]
    public void ABrokenSceneFileAtStartUpEndsWithAMessageNamingItAndAnExitCode(string file, string content, string message)
    {
        using var copy = new TempFolder();
        CopyApp(AppProcess.OutputFolder, copy.Path);
        File.WriteAllText(Path.Combine(copy.Path, "Scenes", file), content);

        using var app = new AppProcess(copy.Path, display.Name, output, null, "--scene", "ImageGeneration");

        Assert.Equal(2, app.WaitForExit());
        var line = Assert.Single(app.Lines, line => line.StartsWith("Easel cannot", StringComparison.Ordinal));
        Assert.Contains(Path.Combine(copy.Path, "Scenes", file), line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.DoesNotContain(app.Lines, l => l.Contains("Unhandled", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--frame-times", "frames.txt")]
    [InlineData("--report", "report.jsonl")]
    public void AnOutputThatCannotBeWrittenEndsWithAMessageAndAnExitCode(string option, string name)
    {
        using var app = new AppProcess(display.Name, output, null, "--scene", "About", "--frames", "3", option, Path.Combine("blocker", name));
        // The folder the file should go in is a file: nothing can be written there.
        File.WriteAllText(app.Home.File("blocker"), "a file, not a folder");
        var code = app.WaitForExit();

        Assert.NotEqual(0, code);
        Assert.Contains(app.Lines, line => line.StartsWith("Easel:", StringComparison.Ordinal) && line.Contains(option, StringComparison.Ordinal) && line.Contains("cannot be written", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Lines, l => l.Contains("Unhandled", StringComparison.Ordinal));
    }

    // The app's files, with the big native folder linked rather than copied.
    private static void CopyApp(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            var target = Path.Combine(to, Path.GetFileName(folder));
            if (Path.GetFileName(folder) == "Scenes")
            {
                Directory.CreateDirectory(target);
                foreach (var file in Directory.EnumerateFiles(folder))
                    File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            }
            else
            {
                Directory.CreateSymbolicLink(target, folder);
            }
        }
    }
}
