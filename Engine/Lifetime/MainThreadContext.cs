using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Easel.Engine.Lifetime;

/// <summary>
/// The main thread's synchronization context: work posted from any thread runs on the main thread
/// during the next frame. <c>async</c> code started where it is current resumes there: inside every
/// frame step, and on the host's thread for as long as the host holds <see cref="Install"/>.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private static readonly ContextCallback RunWork = static work => ((Work)work!).Run();

    // The context the calling thread is the main thread of, if any.
    [ThreadStatic]
    private static MainThreadContext? ownedHere;

    private readonly ConcurrentQueue<Work> queue = new();
    private readonly Action<Exception> escaped;
    private volatile Thread? owner;

    // escaped hears every error that escapes work run here (the world writes it to its error log).
    internal MainThreadContext(Action<Exception> escaped) => this.escaped = escaped;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue(new Work(this, d, state));

    /// <summary>Not supported: the main thread never blocks on another thread.</summary>
    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Work is only posted to the main thread, never sent.");

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Makes the calling thread the main thread, with this context current on it, until the returned
    /// scope is disposed on the same thread. A host holds it for its window's whole life, so that
    /// <c>async</c> code it starts between frames resumes on the main thread too; each frame step
    /// holds it for the step when no host does. Nested calls on the main thread are allowed. In debug
    /// builds, a call while another thread is the main thread throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public MainThreadScope Install()
    {
        var current = Thread.CurrentThread;
        var held = owner;
        if (held is not null && held != current)
            DebugFail($"The main thread is '{Describe(held)}'; '{Describe(current)}' cannot become it while it is.");
        var scope = new MainThreadScope(this, Current, held == current, ownedHere);
        owner = current;
        ownedHere = this;
        SetSynchronizationContext(this);
        return scope;
    }

    /// <summary>
    /// In debug builds, throws <see cref="InvalidOperationException"/> when called on a thread other
    /// than the main thread while one is installed; <paramref name="what"/> names what was touched.
    /// Compiled away in release builds.
    /// </summary>
    [Conditional("DEBUG")]
    public void CheckAccess(string what)
    {
        var held = owner;
        if (held is not null && held != Thread.CurrentThread)
            DebugFail($"{what} was touched on '{Describe(Thread.CurrentThread)}', not on the main thread '{Describe(held)}'; post the work to the world's main thread.");
    }

    /// <summary>
    /// Raises <paramref name="error"/> again on the main thread during the next frame, where it is
    /// written to the error log like an error escaping an <c>async void</c> method: for async work
    /// that no caller waits for, from its own <c>catch</c>, so that the log line keeps that work's context.
    /// </summary>
    public void Raise(Exception error) =>
        Post(static state => ((ExceptionDispatchInfo)state!).Throw(), ExceptionDispatchInfo.Capture(error));

    // The context whose main thread the calling thread is, if any (for things that belong to no world, as textures).
    internal static MainThreadContext? OfThisThread => ownedHere;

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

    private static string Describe(Thread thread) => thread.Name ?? $"thread {thread.ManagedThreadId}";

    // Thrown rather than asserted, so that the failing touch's own stack shows it and a test can catch it.
    [Conditional("DEBUG")]
    private static void DebugFail(string message) => throw new InvalidOperationException(message);

    // Ends a scope of Install: back to what the thread had before it.
    internal void Leave(SynchronizationContext? outer, bool nested, MainThreadContext? outerOwned)
    {
        SetSynchronizationContext(outer);
        ownedHere = outerOwned;
        if (!nested)
            owner = null;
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
                context.escaped(error);
            }
        }
    }
}
