namespace Easel.Engine.Lifetime;

/// <summary>
/// The calling thread's time as the main thread, from <see cref="MainThreadContext.Install"/>: dispose
/// it on the same thread to give the thread back its earlier context. A struct, since each frame takes one.
/// </summary>
public readonly struct MainThreadScope : IDisposable
{
    private readonly MainThreadContext? context;
    private readonly SynchronizationContext? outer;
    private readonly MainThreadContext? outerOwned;
    private readonly bool nested;

    internal MainThreadScope(MainThreadContext context, SynchronizationContext? outer, bool nested, MainThreadContext? outerOwned)
    {
        this.context = context;
        this.outer = outer;
        this.nested = nested;
        this.outerOwned = outerOwned;
    }

    /// <summary>Ends the scope.</summary>
    public void Dispose() => context?.Leave(outer, nested, outerOwned);
}
