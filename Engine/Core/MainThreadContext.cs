using System.Collections.Concurrent;

namespace Easel.Engine.Core;

/// <summary>
/// The main thread's synchronization context: work posted from any thread runs on the main thread
/// during the next frame. <c>async</c> code started inside a frame resumes here.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private static readonly ContextCallback RunWork = static work => ((Work)work!).Run();

    private readonly ConcurrentQueue<Work> queue = new();
    private readonly Log log;

    internal MainThreadContext(Log log) => this.log = log;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue(new Work(this, d, state));

    /// <summary>Not supported: the main thread never blocks on another thread.</summary>
    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Work is only posted to the main thread, never sent.");

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>True when work waits for the next frame.</summary>
    public bool HasWork => !queue.IsEmpty;

    // Runs what was queued before this call; work queued meanwhile waits for the next frame. Returns how many ran.
    internal int Pump()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var work); i++)
        {
            if (work.Flow is null)
                work.Run();
            else
                ExecutionContext.Run(work.Flow, RunWork, work);
        }
        return count;
    }

    // Runs in the flow that posted it, so that an error escaping a component's exchange is still that component's.
    private sealed class Work(MainThreadContext context, SendOrPostCallback callback, object? state)
    {
        public ExecutionContext? Flow { get; } = ExecutionContext.Capture();

        public void Run()
        {
            try
            {
                callback(state);
            }
            catch (Exception error)
            {
                Failure.Report(context.log, null, "main-thread task", error);
            }
        }
    }
}
