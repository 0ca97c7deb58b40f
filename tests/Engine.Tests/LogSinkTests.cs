/*
 * Checks how Log passes lines on to its sinks when a sink is slow, stuck or writes to the log
 * itself. Recorder is the sink in every test: it runs a given action on each line, then stores the
 * text. Two events steer the blocking tests: inSink tells that a writer is inside the sink, and
 * release lets it go on. The tests then compare what the sinks heard with the log's own lines.
 */
namespace Easel.Engine.Tests;

// Sinks are handed lines outside the log's lock, each sink in the log's own order.
public class LogSinkTests
{
    private sealed class Recorder(Action<LogLine>? onWrite = null) : ILogSink
    {
        private readonly List<string> texts = [];

        public IReadOnlyList<string> Texts
        {
            // Returns a copy made under the lock, as log writers on other threads may be adding.
            get
            {
                lock (texts)
                    return [.. texts];
            }
        }

        public void Write(LogLine line)
        {
            // Runs before the text is stored and outside the lock, so an action that blocks does
            // not keep Texts from being read.
            onWrite?.Invoke(line);
            lock (texts)
                texts.Add(line.Text);
        }
    }

    [Fact]
    public async Task ASinkThatBlocksHoldsUpNoOtherWriterAndEverySinkGetsTheLogsOrder()
    {
        var log = new Log();
        using var inSink = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var blocking = new Recorder(line =>
        {
            if (line.Text == "first")
            {
                inSink.Set();
                // The limit frees the thread even if the test fails before setting release; it is
                // longer than the 10 seconds the test itself waits.
                release.Wait(TimeSpan.FromSeconds(30));
            }
        });
        var other = new Recorder();
        log.AddSink(blocking);
        log.AddSink(other);

        var first = Task.Run(() => log.Info("first"));
        // Only once the first writer is known to be inside the sink does the second write prove
        // anything.
        Assert.True(inSink.Wait(TimeSpan.FromSeconds(10)));
        var second = Task.Run(() => log.Error("second"));
        // A writer waiting for the sink another writer is in would time out here.
        await second.WaitAsync(TimeSpan.FromSeconds(10));
        // The log has both lines while the sink is still stuck, so storing a line does not wait
        // for its delivery.
        Assert.Equal(["first", "second"], log.Lines.Select(l => l.Text));
        release.Set();
        await first.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["first", "second"], blocking.Texts);
        Assert.Equal(["first", "second"], other.Texts);
    }

    [Fact]
    public async Task LinesWaitingForAStuckSinkAreBoundedAndTheGapIsSaid()
    {
        var log = new Log();
        using var inSink = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var stuck = new Recorder(line =>
        {
            if (line.Text == "first")
            {
                inSink.Set();
                release.Wait(TimeSpan.FromSeconds(30));
            }
        });
        log.AddSink(stuck);

        var first = Task.Run(() => log.Info("first"));
        Assert.True(inSink.Wait(TimeSpan.FromSeconds(10)));
        var extra = 2_500;
        for (var i = 0; i < Log.MostWaitingForSinks + extra; i++)
            log.Info($"line {i}");
        release.Set();
        await first.WaitAsync(TimeSpan.FromSeconds(10));

        var texts = stuck.Texts;
        Assert.Equal(1 + 1 + Log.MostWaitingForSinks, texts.Count);
        Assert.StartsWith($"{extra} log lines were not passed on here", texts[1], StringComparison.Ordinal);
        Assert.Equal($"line {extra}", texts[2]);
        Assert.Equal($"line {Log.MostWaitingForSinks + extra - 1}", texts[^1]);
    }

    [Fact]
    public async Task ASinkMayWriteToTheLogAndItsLineComesAfterTheOneItWasGiven()
    {
        var log = new Log();
        var echo = new Recorder(line =>
        {
            // Answers only lines that start with "ping". Its own "pong ping 0 0" does not, which
            // keeps the echo from going on without end.
            if (line.Text.StartsWith("ping", StringComparison.Ordinal))
                log.Info("pong " + line.Text);
        });
        var other = new Recorder();
        log.AddSink(echo);
        log.AddSink(other);

        var writers = Enumerable.Range(0, 8).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 200; i++)
                log.Info($"ping {w} {i}");
        })).ToArray();
        // A sink writing to the log would deadlock it here.
        await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(30));

        // The sinks heard every line, in the log's order; the log keeps the newest of them.
        var heard = echo.Texts.ToList();
        // 8 writers with 200 lines each make 1,600 pings, and every ping has one pong: 3,200
        // lines.
        Assert.Equal(8 * 200 * 2, heard.Count);
        Assert.Equal(heard, other.Texts);
        Assert.Equal(heard.TakeLast(Log.Capacity), log.Lines.Select(l => l.Text));
        // Writer and number make each text unique, so IndexOf finds the right line; a missing pong
        // gives -1 and fails.
        Assert.All(heard.Where(t => t.StartsWith("ping", StringComparison.Ordinal)), ping => Assert.True(heard.IndexOf("pong " + ping) > heard.IndexOf(ping)));
    }
}
