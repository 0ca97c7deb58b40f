/*
 * Runs the app's real screens in a harness that advances only when stepped, against a hub that
 * records requests, and judges the queue by three traces: the jobs' states, the recorded requests
 * and the PNG files in the recent folder. A test usually starts a rig, calls Ready, pauses the
 * queue, adds jobs with AddOn, lets the queue go and steps until AllDone. Pausing comes first
 * because a free queue could send a job before the rest are added or moved. Restart gives a second
 * app on the same data folder, which is how persistence and the handover between two instances are
 * tested. The estimate test alone needs no app and works on plain data.
 */
using Easel.Assets.ModelScreens;
using Easel.Assets.Queue;
using Easel.Engine.Core;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// The queue: jobs added on model screens run in the background, one at a time per service, each
// sending what its screen sends, each picture landing in the recent folder; the queue file keeps
// them across a restart.
[Collection(ClassWideStateCollection.Name)]
public class QueueTests
{
    /// <summary>
    /// Looked up through the app's world on each call, so two harnesses in one test each get their
    /// own queue even though they share a data folder.
    /// </summary>
    private static JobQueue QueueOf(AppHarness app) => SessionQueue.Of(app.World);

    /// <summary>
    /// Jobs come from a file and loading ends only while frames are stepped, so tests call this
    /// before they pause the queue or read its jobs.
    /// </summary>
    private static void Ready(AppHarness app)
    {
        QueueOf(app);
        app.StepUntil(() => QueueOf(app).Loaded);
    }

    /// <summary>
    /// Adds one job as a user would and leaves the app on that screen. The options are opened if
    /// either seed or count is given, and then both fields are overwritten: seed "42" alone also
    /// empties the count.
    /// </summary>
    private static void AddOn(AppHarness app, string screen, string prompt, string seed = "", string count = "")
    {
        app.Load(screen);
        app.Step();
        // Cleared first so that the job holds just the new prompt, whatever text the screen came
        // up with.
        app.Get<TextField>("PromptInputField").Text = "";
        app.Type("PromptInputField", prompt);
        if (seed.Length > 0 || count.Length > 0)
        {
            app.Tap("OptionsButton");
            app.Get<TextField>("SeedField").Text = seed;
            app.Get<TextField>("CountField").Text = count;
            app.Tap("CloseOptions");
        }
        app.Tap("AddToQueueButton");
        app.Step();
    }

    private static string RecentFolder(AppHarness app) => Path.Combine(app.World.Paths.PersistentDataFolder, Easel.Assets.Session.RecentFolder.Name);

    /// <summary>
    /// Full paths in ordinal order. The folder may not exist before the first picture is kept, and
    /// GetFiles would throw then, so a missing folder counts as no pictures.
    /// </summary>
    private static string[] Recent(AppHarness app) =>
        Directory.Exists(RecentFolder(app)) ? [.. Directory.GetFiles(RecentFolder(app), "*.png").Order(StringComparer.Ordinal)] : [];

    /// <summary>
    /// The count is checked because All is true for an empty list, which would end a wait before
    /// any job was there. A failed job counts as finished too, so tests that care about success
    /// check the states as well.
    /// </summary>
    private static bool AllDone(AppHarness app) => QueueOf(app).Jobs.Count > 0 && QueueOf(app).Jobs.All(j => !j.IsOpen);

    /// <summary>
    /// Two comparisons in one run: the order in which the queue sends after its rows were edited,
    /// and each queued request against the one the same screen sends through Generate.
    /// </summary>
    [Fact]
    public async Task JobsAddedOnThreeScreensRunInTheirOrderAfterAMoveAndARemovalSendingWhatTheScreensSend()
    {
        await using var rig = await ScreenRig.StartAsync("Queue");
        var app = rig.App;
        Ready(app);
        app.Load("Queue");
        app.Step(2);
        // Paused before the first add, so that all five jobs are still waiting when rows are moved
        // and removed, and the hub has seen nothing by then.
        app.Tap("PauseQueueButton");
        Assert.True(QueueOf(app).Paused);

        AddOn(app, "ImageGeneration7", "a red fox in snow");
        AddOn(app, "ImageGeneration2", "a lighthouse", seed: "42");
        AddOn(app, "ImageGeneration11", "to be removed");
        AddOn(app, "ImageGeneration15", "a web screen with its query");
        AddOn(app, "ImageGeneration11", "café, two pictures", seed: "7", count: "2");
        Assert.Equal("Queue: 5 waiting, paused", app.Get<Button>("QueueLine").Text);
        Assert.Empty(rig.Hub.Requests);

        app.Load("Queue");
        app.Step(2);
        // Rows count from one, so row 3 is "to be removed". Once it is gone, row 2 is still "a
        // lighthouse", and one step up puts it ahead of the fox.
        app.Tap("QueueRow3");
        app.Tap("RemoveButton");
        app.Tap("QueueRow2");
        app.Tap("UpButton");
        Assert.Equal(["a lighthouse", "a red fox in snow", "a web screen with its query", "café, two pictures"], QueueOf(app).Jobs.Select(j => j.Prompt));
        app.Tap("PauseQueueButton");
        app.StepUntil(() => AllDone(app), 30);

        Assert.All(QueueOf(app).Jobs, j => Assert.Equal(JobState.Done, j.State));
        // Copied now, because the Generate runs below add to the same hub's requests.
        var queued = rig.Hub.Requests.ToList();
        var pictures = Recent(app);
        // Four jobs give five pictures, since the last one asks for two.
        Assert.Equal(5, pictures.Length);
        // The inference screens' jobs, one service, in the queue's order; the web screen's on its own.
        Assert.Equal(["/models/stabilityai/stable-diffusion-2-1", "/models/Yntec/AbsoluteReality", "/models/Yntec/ReVAnimated", "/models/Yntec/ReVAnimated"], queued.Where(r => r.Target.StartsWith("/models/", StringComparison.Ordinal)).Select(r => r.Target));
        var notes = PngText.Read(File.ReadAllBytes(pictures.Single(p => p.Contains("-absolutereality", StringComparison.Ordinal))));
        Assert.Equal("a red fox in snow", PictureNotes.Read(notes)!.Prompt);
        Assert.Equal("Yntec/AbsoluteReality", PictureNotes.Read(notes)!.Model);

        // The same prompts and options through Generate: the very bytes the queue sent.
        var generated = new List<RecordedRequest>();
        foreach (var (screen, prompt, seed, count) in new[] { ("ImageGeneration2", "a lighthouse", "42", ""), ("ImageGeneration7", "a red fox in snow", "", ""), ("ImageGeneration15", "a web screen with its query", "", ""), ("ImageGeneration11", "café, two pictures", "7", "2") })
        {
            // The hub's list keeps growing, so the count before each run marks where this screen's
            // own requests begin.
            var before = rig.Hub.Requests.Count;
            app.Load(screen);
            app.Step();
            app.Get<TextField>("PromptInputField").Text = prompt;
            // The count is written only together with a seed; the one row that has a count has a
            // seed as well.
            if (seed.Length > 0)
            {
                app.Tap("OptionsButton");
                app.Get<TextField>("SeedField").Text = seed;
                app.Get<TextField>("CountField").Text = count;
                app.Tap("CloseOptions");
            }
            app.Tap("GenerateButton");
            app.StepUntilIdle();
            // A run of two pictures sends two requests whose order is not what is tested, so they
            // are sorted by body here and in the queue's list below.
            generated.AddRange(rig.Hub.Requests.Skip(before).OrderBy(r => r.BodyText, StringComparer.Ordinal));
        }
        // Puts the queue's requests into the order of the loop above: the first two inference
        // requests, the web screen's, then the pair for two pictures. Take(2) relies on the order
        // asserted earlier, and Single fails if the web job sent more than one request.
        var sent = queued.Where(r => r.Target.StartsWith("/models/", StringComparison.Ordinal)).Take(2)
            .Append(queued.Single(r => !r.Target.StartsWith("/models/", StringComparison.Ordinal)))
            .Concat(queued.Where(r => r.Target == "/models/Yntec/ReVAnimated").OrderBy(r => r.BodyText, StringComparer.Ordinal))
            .ToList();
        // Zip stops at the shorter list, so without this check a missing request would go
        // unnoticed.
        Assert.Equal(generated.Count, sent.Count);
        foreach (var (screenSent, queueSent) in generated.Zip(sent))
        {
            Assert.Equal(screenSent.Target, queueSent.Target);
            Assert.Equal(screenSent.Body, queueSent.Body);
            Assert.Equal(screenSent.Header("Content-Type"), queueSent.Header("Content-Type"));
            Assert.Equal(screenSent.Header("Authorization"), queueSent.Header("Authorization"));
        }
    }

    /// <summary>
    /// Cuts a run off while its second job is in flight. A job saved as running has no picture yet,
    /// so the next start must send it again, while the finished first job must not be repeated.
    /// </summary>
    [Fact]
    public async Task ARestartInTheMiddleOfAJobSendsThatOneAgainAndRunsEveryJobOnceInOrder()
    {
        await using var rig = await ScreenRig.StartAsync("Queue");
        var first = rig.App;
        Ready(first);
        first.Load("Queue");
        first.Step(2);
        first.Tap("PauseQueueButton");
        foreach (var prompt in new[] { "one", "two", "three" })
            AddOn(first, "ImageGeneration7", prompt);
        first.Load("Queue");
        first.Step(2);
        first.Tap("PauseQueueButton");
        // Both conditions together fix the moment of the cut: "one" is finished and "two" has
        // begun.
        first.StepUntil(() => QueueOf(first).Jobs[0].State == JobState.Done && QueueOf(first).Jobs[1].State == JobState.Running);
        // The running state alone does not show that the request has arrived; the repeat can be
        // counted only if the hub recorded the first sending.
        first.StepUntil(() => rig.Hub.Requests.Count == 2);
        // The process ends here: no further frame, and its lock goes with it.
        QueueOf(first).LetGo();

        using var second = first.Restart();
        Ready(second);
        Assert.Equal(["one", "two", "three"], QueueOf(second).Jobs.Select(j => j.Prompt));
        second.StepUntil(() => AllDone(second), 30);

        // "two" appears twice, once from each run, yet only three pictures are kept because the
        // interrupted sending left none.
        Assert.Equal(["inputs=one", "inputs=two", "inputs=two", "inputs=three"], rig.Hub.Requests.Select(r => r.BodyText));
        Assert.Equal(3, Recent(second).Length);
    }

    /// <summary>
    /// Two live instances share one data folder and so one queue file. Only the holder of the lock
    /// sends; the other writes jobs for it, follows their progress, and becomes the runner when the
    /// lock is let go.
    /// </summary>
    [Fact]
    public async Task AnInstanceWithoutTheRunnersLockOnlyAddsAndTheRunnerTakesItsJobsThenItTakesOverWhenTheRunnerEnds()
    {
        await using var rig = await ScreenRig.StartAsync("Queue");
        var runner = rig.App;
        Ready(runner);
        using var other = runner.Restart();
        Ready(other);
        Assert.True(QueueOf(runner).RunsHere);
        Assert.False(QueueOf(other).RunsHere);

        AddOn(other, "ImageGeneration7", "from the other window");
        Assert.StartsWith("Queue: 1 waiting, run by another Easel", other.Get<Button>("QueueLine").Text, StringComparison.Ordinal);
        // The runner learns of the job only through the shared file, so the write must have
        // finished before the runner is stepped.
        Assert.True(QueueOf(other).WaitForWrites(TimeSpan.FromSeconds(10)));
        runner.StepUntil(() => AllDone(runner));
        Assert.Equal(["inputs=from%20the%20other%20window"], rig.Hub.Requests.Select(r => r.BodyText));
        // This instance sent nothing; stepping it lets it pick up the finished state that the
        // runner saved.
        other.StepUntil(() => AllDone(other));

        QueueOf(runner).LetGo();
        other.StepUntil(() => QueueOf(other).RunsHere);
        AddOn(other, "ImageGeneration7", "now run here");
        other.StepUntil(() => AllDone(other));
        // One picture was made by each instance, and both are in the folder they share.
        Assert.Equal(2, Recent(other).Length);
    }

    /// <summary>
    /// Mixes a job added on a provider's screen with two added directly, the middle one failing, to
    /// show that one failure neither stops the others nor loses its reason.
    /// </summary>
    [Fact]
    public async Task AProvidersJobSendsTheScreensRequestAFailingJobKeepsItsReasonAndTheQueueGoesOn()
    {
        await using var rig = await ScreenRig.StartAsync("Queue");
        var app = rig.App;
        Ready(app);
        QueueOf(app).SetPaused(true);
        app.World.Scenes.Load(FoundModelScreen.Scene, FoundModelScreen.HandOffFor("harbourlab/watercolour-xl"));
        app.Step();
        app.StepUntilIdle();
        Assert.True(app.Get<FoundModelScreen>("ModelScreen").UseProvider("replicate"));
        app.Type("PromptInputField", "a lighthouse");
        app.Tap("AddToQueueButton");
        // From the command line: the provider only, the hub asked how it names the model.
        QueueOf(app).Add(QueueJobs.For(HubFaultsCredits, "fal-ai", "no credits", GenerationOptions.None, 1, 0)!);
        QueueOf(app).Add(QueueJobs.For("Yntec/AbsoluteReality", "", "after the failure", GenerationOptions.None, 1, 0)!);
        // Opening the model's screen may already have reached the hub, so only what comes after
        // this mark is taken as the queue's.
        var before = rig.Hub.Requests.Count;
        QueueOf(app).SetPaused(false);
        app.StepUntil(() => AllDone(app), 30);

        var jobs = QueueOf(app).Jobs;
        // States are listed by place in the queue, not by the time each job ended.
        Assert.Equal([JobState.Done, JobState.Failed, JobState.Done], jobs.Select(j => j.State));
        Assert.Contains("402", jobs[1].Reason, StringComparison.Ordinal);
        Assert.StartsWith("failed: ", QueueWords.State(jobs[1], false), StringComparison.Ordinal);
        // Each service runs its own jobs: the router's submit, whenever the inference API's job ran.
        var queuedSubmit = rig.Hub.Requests.Skip(before).First(r => r.Method == "POST" && r.Target.StartsWith("/replicate/", StringComparison.Ordinal));
        var watercolour = PictureNotes.Read(PngText.Read(File.ReadAllBytes(Recent(app).Single(p => p.Contains("watercolour", StringComparison.Ordinal)))))!;
        Assert.Equal(("replicate", "harbourlab/watercolour-xl"), (watercolour.Provider, watercolour.ProviderModel));

        // The model's screen is still loaded with its provider chosen, so Generate takes the same
        // route as the queued job, and the first POST after this mark is its submit.
        var sent = rig.Hub.Requests.Count;
        app.Get<TextField>("PromptInputField").Text = "a lighthouse";
        app.Tap("GenerateButton");
        app.StepUntilIdle();
        var screenSubmit = rig.Hub.Requests.Skip(sent).First(r => r.Method == "POST");
        Assert.Equal(screenSubmit.Target, queuedSubmit.Target);
        Assert.Equal(screenSubmit.Body, queuedSubmit.Body);
    }

    [Fact]
    public async Task CompareQueuesTheOnePromptOnEachOfItsPlacesScreens()
    {
        await using var rig = await ScreenRig.StartAsync("Compare");
        var app = rig.App;
        Ready(app);
        QueueOf(app).SetPaused(true);
        app.Step(2);
        // A place may hold no model, so the jobs expected are the places filled, not all places.
        var picked = app.Get<Easel.Assets.Compare.CompareModels>("Compare").Picks.Count(p => p is not null);
        app.Type("PromptInputField", "one prompt, every model");
        app.Tap("AddToQueueButton");
        app.Step();

        // With a single pick the checks below would hold without showing that the prompt is spread
        // over several models.
        Assert.True(picked > 1);
        Assert.Equal(picked, QueueOf(app).Jobs.Count);
        Assert.All(QueueOf(app).Jobs, j => Assert.Equal("one prompt, every model", j.Prompt));
        Assert.Equal(picked, QueueOf(app).Jobs.Select(j => j.Model).Distinct().Count());
        Assert.Empty(rig.Hub.Requests);
    }

    [Fact]
    public async Task TheKeyboardAloneChoosesAJobMovesItAndRemovesAnother()
    {
        await using var rig = await ScreenRig.StartAsync("Queue");
        var app = rig.App;
        Ready(app);
        QueueOf(app).SetPaused(true);
        foreach (var prompt in new[] { "first", "second", "third" })
            AddOn(app, "ImageGeneration7", prompt);
        app.Load("Queue");
        app.Step(2);

        // Presses Tab until the named control has the focus, at most 40 times, then Enter. A
        // control already focused is pressed at once, and one that Tab cannot reach fails the
        // assertion instead of looping for ever.
        void TabTo(string name)
        {
            for (var i = 0; i < 40 && app.World.Controls.Focused?.Object.Name != name; i++)
                app.Press(Key.Tab);
            Assert.Equal(name, app.World.Controls.Focused?.Object.Name);
            app.Press(Key.Enter);
            app.Step();
        }
        // The choice follows the job, not the row: "third" goes from place 3 to 2 and then to 1
        // with the row picked only once.
        TabTo("QueueRow3");
        TabTo("UpButton");
        TabTo("UpButton");
        Assert.Equal(["third", "first", "second"], QueueOf(app).Jobs.Select(j => j.Prompt));
        // After the moves row 3 holds "second", so that is the job removed.
        TabTo("QueueRow3");
        TabTo("RemoveButton");
        TabTo("PauseQueueButton");
        Assert.Equal(["third", "first"], QueueOf(app).Jobs.Select(j => j.Prompt));
        Assert.False(QueueOf(app).Paused);
        app.StepUntil(() => AllDone(app));
        Assert.Equal(["inputs=third", "inputs=first"], rig.Hub.Requests.Select(r => r.BodyText));
    }

    /// <summary>
    /// A model whose job the hub refuses with status 402, which the test looks for in the job's
    /// reason.
    /// </summary>
    private const string HubFaultsCredits = "standin/answers-402";

    /// <summary>
    /// Two kinds of damage: text that is not JSON at all, and valid JSON whose "jobs" is a number
    /// where a list belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"jobs": 3}""")]
    public async Task ADamagedQueueFileIsKeptAsideWithALineAndTheQueueStartsAfresh(string content)
    {
        // The first app only serves to find the data path; the damaged content is written before
        // the restart, since that is when the queue reads it.
        await using var rig = await ScreenRig.StartAsync("Main");
        var path = rig.App.World.Paths.PersistentDataFile(QueueFile.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        using var app = rig.App.Restart();
        Ready(app);

        Assert.Empty(QueueOf(app).Jobs);
        // Exactly one copy is set aside, with its content unchanged, so nothing the user had is
        // lost.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, QueueFile.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(app.Errors, e => e.Contains("kept as " + aside, StringComparison.Ordinal));
        AddOn(app, "ImageGeneration7", "after the damage");
        app.StepUntil(() => AllDone(app));
        Assert.Single(Recent(app));
    }

    [Fact]
    public void TheEstimateCountsThePicturesLeftAtTheModelsMeanAndTheRunningOnesTimeSoFar()
    {
        // Count 3 with Done 1 leaves two pictures, and the finished job adds nothing although its
        // model has timings.
        var data = new QueueData
        {
            Jobs =
            [
                new QueueJob { Model = "a/one", Count = 3, Done = 1, State = JobState.Running },
                new QueueJob { Model = "b/two", Count = 2 },
                new QueueJob { Model = "a/one", State = JobState.Done },
            ],
            Seconds = new Dictionary<string, IReadOnlyList<double>> { ["a/one"] = [10, 20], ["b/two"] = [30] },
        };
        // a/one: 2 pictures at 15 s less the 5 s the running one has had; b/two: 2 at 30 s.
        Assert.Equal(25 + 60, QueueEstimate.Left(data, _ => 5));
        // Five times are kept for a model: a sixth pushes out the oldest, here the 10.
        Assert.Equal([20, 30, 40, 50, 60], QueueEstimate.With([10, 20, 30, 40, 50], 60));
        // With no timings there is no mean to count with, and the answer is null rather than zero.
        Assert.Null(QueueEstimate.Left(data with { Seconds = new Dictionary<string, IReadOnlyList<double>>() }, _ => 0));
        Assert.Equal("40 s", QueueEstimate.Words(40.4));
        // 170 s is 2.83 minutes, shown rounded to the nearest whole one.
        Assert.Equal("3 min", QueueEstimate.Words(170));
    }
}
