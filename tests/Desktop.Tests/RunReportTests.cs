using Easel.Desktop.Reporting;
using Easel.Engine.Core;
using Easel.LocalServices.ModelHub;

namespace Easel.Desktop.Tests;

/// <summary>The report file --report asks for: what it holds, when it is written, and what a run puts in it.</summary>
[Collection(WindowCollection.Name)]
public sealed class RunReportTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";

    [Fact]
    public async Task TheFileStartsAfreshAndTakesOnlyWhatTheMainThreadWritesOneWholeLineARecord()
    {
        using var folder = new TempFolder();
        var path = folder.File("report.jsonl");
        File.WriteAllText(path, "{\"kind\":\"from an earlier run\"}\n");
        var reader = new ReportFile(path);

        using (var report = RunReport.Open(path)!)
        {
            // Noted on a worker, as log lines are: nothing reaches the file until the main thread writes.
            await Task.Run(() =>
            {
                report.Write(new LogLine(LogLevel.Error, "Error: line one\nline \"two\""));
                report.Notice("Could not reach the service.", null);
                report.Saved("/home/me/Pictures/My Images/generated_image.png");
            });
            Assert.Empty(reader.Records);

            report.WritePending();
            report.Scene("Main");
        }

        Assert.Equal(
        [
            new ReportRecord("log", "error", "Error: line one\nline \"two\"", null, null, null, null, null),
            new ReportRecord("notice", null, "Could not reach the service.", null, null, null, null, null),
            new ReportRecord("saved", null, null, null, null, null, null, "/home/me/Pictures/My Images/generated_image.png"),
            new ReportRecord("scene", null, null, null, "Main", null, null, null),
        ], reader.Records);
        Assert.Equal(4, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void AFileThatRefusesWritesIsOneLineAndNothingMoreIsTried()
    {
        var problems = new StringWriter();
        using (var report = RunReport.Open("/dev/full", problems)!)
        {
            report.Scene("Main");
            report.WritePending();
            report.FirstFrame();
            report.WritePending();
        }

        var line = Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("Easel: --report /dev/full cannot be written (No space left on device); the app goes on without its report.", line);
    }

    // Only root may open /proc/version for writing; anyone else is turned away at the start.
    public static TheoryData<string> RefusingFiles => Environment.IsPrivilegedProcess ? new() { "/dev/full", "/proc/version" } : new() { "/dev/full" };

    [WindowTheory]
    [MemberData(nameof(RefusingFiles))]
    public void AReportThatCannotBeWrittenIsOneLineOnStandardErrorAndTheAppGoesOn(string file)
    {
        using var app = new AppProcess(display.Name, output, null, "--report", file);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForLine(line => line.Contains($"--report {file} cannot be written", StringComparison.Ordinal), "the report's one line");

        // The window still answers, and the log lines that follow try the file no more.
        person.Click(window, ScenePoints.Centre("Main", "AboutButton"));
        app.WaitForLine(line => line == "[info] Scene loaded: About", "the About screen");
        BlockingFileTests.Signal(app, "TERM");

        Assert.Equal(0, app.WaitForExit());
        Assert.Single(app.ErrorLines, line => line.Contains("cannot be written", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Lines, line => line.Contains("Unhandled", StringComparison.Ordinal));
    }

    [WindowFact]
    public void ARequestIsReportedFromStartToEndAndTheSavedPictureByItsPath()
    {
        using var app = new AppProcess(display.Name, output, null, "--scene", Screen);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        Generate(person, window);
        app.WaitFor(record => record.Kind == "request" && record.State != "started", "the end of the request");
        person.Click(window, ScenePoints.Centre(Screen, "SaveButton"));
        var saved = app.WaitFor(record => record.Kind == "saved", "the saved picture");

        var requests = app.Report.Records.Where(record => record.Kind == "request").Select(record => (record.State, record.Screen));
        Assert.Equal([("started", Screen), ("finished", Screen)], requests);
        Assert.Equal(Path.Combine(app.Home.Path, "Pictures", "My Images", "generated_image.png"), saved.Path);
        Assert.True(File.Exists(saved.Path));
    }

    [WindowFact]
    public async Task ARequestTheServiceTurnsAwayIsReportedAsFailed()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(HubToken.Create()));
        using var app = new AppProcess(display.Name, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
            ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
            ["EASEL_ModelHub__RouterBase"] = hub.RouterBase,
            ["EASEL_ModelHub__Token"] = HubToken.Create(),
        }, "--scene", Screen);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        Generate(person, window);

        var ended = app.WaitFor(record => record.Kind == "request" && record.State != "started", "the end of the request");
        Assert.Equal(("failed", Screen), (ended.State, ended.Screen));
    }

    [WindowFact]
    public void TheScreenOnShowSlowTicksAndFullCollectionsAreReportedForAProgramThatMeasuresFromOutside()
    {
        using var run = AppWindow.Start(display, output);
        // The first frame's tick is slow (its first draw). Nothing forces a full collection any more,
        // so those records are checked for whatever collections the runtime chose to make.
        run.App.WaitFor(record => record.IsScene("Main"), "the main menu");
        run.App.WaitFor(record => record.Kind == "tick", "a slow tick");

        run.Navigate(("Inference", "InferenceMenu"));

        var records = run.App.Report.Records;
        Assert.Equal(["Main", "InferenceMenu"], records.Where(record => record.Kind == "scene").Select(record => record.Name));
        Assert.All(records.Where(record => record.Kind == "tick"), tick =>
            Assert.InRange(tick.Numbers!["ms"], RunReport.SlowTickMilliseconds, AppProcess.Patience.TotalMilliseconds));
        var collections = records.Where(record => record.Kind == "collections").Select(record => record.Numbers!).ToList();
        Assert.All(collections, numbers => Assert.True(numbers["full"] >= 1 && numbers["pause-ms"] >= 0 && numbers["heap-mb"] > 0, string.Join(", ", numbers)));
        // Each record says the totals so far: the count only goes up.
        Assert.Equal(collections.Select(numbers => numbers["full"]).Order(), collections.Select(numbers => numbers["full"]));
    }

    private static void Generate(Person person, ulong window)
    {
        person.Click(window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a cat");
        person.Click(window, ScenePoints.Centre(Screen, "GenerateButton"));
    }
}
