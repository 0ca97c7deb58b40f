/*
 * Steps a test app frame by frame to check when step sequences resume, in what order, and how they
 * end. Most tests load one object with a Fetcher, whose sequence yields a web request and logs the
 * outcome with the frame number once it resumes; the tests then read those lines from `app.Infos`.
 * A loopback server decides how late each answer comes, and a bare TCP listener stands in where no
 * answer may come. The last two tests cover the main-thread queue: work posted while it runs, and
 * async code that resumes and fails through it.
 */
using Easel.LocalServices;

namespace Easel.Engine.Tests;

public class StepSequenceTests
{
    private const string FetcherScene = """{ "objects": [ { "name": "F", "components": [ { "type": "Fetcher" } ] } ] }""";

    [Fact]
    public async Task ASequenceResumesOnTheFirstFrameAfterItsRequestFinished()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var app = Scenes.Harness(("S", FetcherScene));
        app.Load("S");

        app.Get<Fetcher>("F").Fetch(server.BaseUrl + "/x", "one");
        // The outcome lands during the frame that sees the in-flight count drop to zero.
        app.StepUntil(() => app.World.Web.InFlight == 0);
        // The frame in which the count reached zero. If that is frame 7, the sequence must log
        // "one: Success at frame 8", since it logs the clock's frame at the moment it resumes.
        var landedAt = app.World.Clock.Frame;
        Assert.DoesNotContain(app.Infos, i => i.StartsWith("one: Success", StringComparison.Ordinal));

        app.Step();
        Assert.Contains($"one: Success at frame {landedAt + 1}", app.Infos);
    }

    [Fact]
    public async Task SequencesInFlightResumeInTheOrderTheirRequestsFinish()
    {
        await using var server = await LoopbackServer.StartAsync();
        // The slow request is started first and answered about 600 ms later, so resuming in start
        // order would give slow, fast; only finishing order gives fast, slow.
        server.Respond = r => r.Target == "/slow" ? Reply.Delayed(TimeSpan.FromMilliseconds(600), Reply.Status(200)) : Reply.Status(200);
        using var app = Scenes.Harness(("S", FetcherScene));
        app.Load("S");
        var fetcher = app.Get<Fetcher>("F");

        fetcher.Fetch(server.BaseUrl + "/slow", "slow");
        fetcher.Fetch(server.BaseUrl + "/fast", "fast");
        app.StepUntilIdle();

        // A log line reads "fast: Success at frame N", so the part before the first colon is the
        // name. The filter drops the "disposed" lines that the same sequences write.
        var order = app.Infos.Where(i => i.Contains("Success", StringComparison.Ordinal)).Select(i => i.Split(':')[0]);
        Assert.Equal(["fast", "slow"], order);
    }

    [Fact]
    public async Task OnlyRequestsThatLiveSequencesStillWaitForCountAsWaiting()
    {
        await using var server = await LoopbackServer.StartAsync();
        // Keeps the held request unanswered until the end of the test, so that it is still in
        // flight at each check of the waiting list.
        using var release = new ManualResetEventSlim();
        server.Respond = r => r.Target == "/held" ? Held(release) : Reply.Status(200);
        using var app = Scenes.Harness(("S", FetcherScene), ("T", FetcherScene));
        app.Load("S");

        app.Get<Fetcher>("F").Fetch(server.BaseUrl + "/fast", "fast");
        app.Get<Fetcher>("F").Fetch(server.BaseUrl + "/held", "held");
        // No frame has run since the two calls: starting a sequence runs it up to its first yield
        // at once, so both requests already count.
        Assert.Equal(2, app.World.Steps.WaitingRequests.Count());
        app.StepUntil(() => app.Infos.Any(i => i.StartsWith("fast: Success", StringComparison.Ordinal)));
        Assert.Equal(server.BaseUrl + "/held", Assert.Single(app.World.Steps.WaitingRequests).Url);

        // Another scene: the old screen's exchange may still run, but nobody waits for it any more.
        app.Load("T");
        app.Step();
        Assert.Empty(app.World.Steps.WaitingRequests);
        // Lets the server's handler return now instead of sitting out its ten seconds.
        release.Set();
    }

    private static Reply Held(ManualResetEventSlim release)
    {
        // Blocks the server's handler, not the frames. The limit bounds a run in which an
        // assertion fails before the event is set; the result is ignored, so a timeout answers 200
        // as well.
        release.Wait(TimeSpan.FromSeconds(10));
        return Reply.Status(200);
    }

    [Fact]
    public async Task ASequenceIsDroppedAndDisposedWithItsComponent()
    {
        await using var server = await LoopbackServer.StartAsync();
        // The delay leaves time to destroy the object while its request is still unanswered.
        server.Respond = _ => Reply.Delayed(TimeSpan.FromMilliseconds(300), Reply.Status(200));
        using var app = Scenes.Harness(("S", FetcherScene));
        app.Load("S");

        app.Get<Fetcher>("F").Fetch(server.BaseUrl + "/x", "one");
        app.World.Destroy(app.Object("F"));
        app.Step();
        // This line comes from the `finally` block in the Fetcher, which runs when the sequence is
        // disposed at its yield; the success line after the yield is skipped.
        Assert.Contains("one: disposed", app.Infos);

        // Waits out the exchange and three more frames, so that a sequence wrongly kept would have
        // had its chance to resume and log.
        app.StepUntil(() => app.World.Web.InFlight == 0);
        app.Step(3);
        Assert.DoesNotContain(app.Infos, i => i.Contains("Success", StringComparison.Ordinal));
        Assert.Equal(0, app.World.Steps.Count);
    }

    // Whether or not the sequence disposes its request itself, Cancel does.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task CancelEndsTheWaitAtOnceAndClosesTheConnectionWithoutAnOutcome(bool sequenceDisposes)
    {
        // A peer that never answers, so that only the client can end the exchange.
        using var peer = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        peer.Start();
        // Port 0 asks the system for a free port, and the real number can be read only after
        // `Start`.
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)peer.LocalEndpoint).Port}/slow";
        using var app = Scenes.Harness(("S", FetcherScene));
        app.Load("S");
        app.Get<Fetcher>("F").Fetch(url, "one", sequenceDisposes);
        using var connection = await peer.AcceptTcpClientAsync();
        var stream = connection.GetStream();
        var buffer = new byte[4096];
        // The request has arrived once its first bytes have.
        _ = await stream.ReadAsync(buffer);

        // No step follows before the next assertions, so the sequence must be disposed and the
        // waiting list emptied within `Cancel` itself.
        Assert.True(app.World.Steps.Cancel(Assert.Single(app.World.Steps.WaitingRequests)));

        Assert.Contains("one: disposed", app.Infos);
        Assert.Contains(app.Infos, line => line.StartsWith("Cancelled: 'F' stops waiting", StringComparison.Ordinal));
        Assert.Empty(app.World.Steps.WaitingRequests);
        // The peer sees the client go: its read ends with nothing more to come.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // A read of zero bytes means that the client closed its side; earlier reads only drain the
        // rest of the request. If the connection stays open, the token ends the loop with an
        // exception after ten seconds.
        while (await stream.ReadAsync(buffer, patience.Token) > 0)
        {
        }
        app.StepUntil(() => app.World.Web.InFlight == 0);
        app.Step(3);
        Assert.DoesNotContain(app.Infos, line => line.StartsWith("one: ", StringComparison.Ordinal) && line != "one: disposed");
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void WorkPostedToTheMainThreadWhileItsQueueRunsWaitsForTheNextFrame()
    {
        using var app = Scenes.Harness(("S", Scenes.OneRecorder));
        app.Load("S");
        var world = app.World;
        // The inner post happens while the queue is being run. Were it taken up in the same pass,
        // work that keeps posting itself would never let the frame end.
        world.MainThread.Post(_ =>
        {
            world.Log.Info($"first at frame {world.Clock.Frame}");
            world.MainThread.Post(_ => world.Log.Info($"second at frame {world.Clock.Frame}"), null);
        }, null);

        app.Step();
        // The clock still shows the frame just run, so it can be compared with the number the
        // callback logged.
        var frame = world.Clock.Frame;
        Assert.Equal([$"first at frame {frame}"], app.Infos.Where(i => i.Contains(" at frame ", StringComparison.Ordinal)));

        app.Step();
        Assert.Equal([$"first at frame {frame}", $"second at frame {frame + 1}"], app.Infos.Where(i => i.Contains(" at frame ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The test stays synchronous on purpose of its last check: an await here could move it to
    /// another thread, and the thread id would no longer be that of the thread stepping the frames.
    /// </summary>
    [Fact]
    public void AsyncCodeStartedInAFrameResumesOnTheMainThreadAndItsErrorsAreLogged()
    {
        using var app = Scenes.Harness(("S", """{ "objects": [ { "name": "A", "components": [ { "type": "Awaiter" } ] } ] }"""));
        app.Load("S");
        app.Step();

        // The error is raised after the "resumed" line is logged, so once an error is there both
        // can be checked.
        app.StepUntil(() => app.Errors.Count > 0);
        Assert.Contains($"resumed on {Environment.CurrentManagedThreadId}", app.Infos);
        Assert.Contains(app.Errors, e => e.Contains("after the await", StringComparison.Ordinal));
    }
}

public sealed class Awaiter : Behaviour
{
    /// <summary>
    /// The task is discarded, so nobody would see an exception that escaped it; the method has to
    /// catch its own.
    /// </summary>
    protected override void OnSetUp() => _ = AwaitAndFail();

    private async Task AwaitAndFail()
    {
        try
        {
            // Resuming on the main thread relies on the context captured by this await;
            // `ConfigureAwait(false)` would lose it.
            await Task.Delay(20);
            Log.Info($"resumed on {Environment.CurrentManagedThreadId}");
            throw new InvalidOperationException("after the await");
        }
        catch (Exception error)
        {
            World.MainThread.Raise(error);
        }
    }
}
