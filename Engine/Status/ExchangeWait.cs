namespace Easel.Engine.Status;

/// <summary>
/// An exchange a component runs itself (an async method of its own) held open as waiting, from
/// <see cref="Behaviour"/>'s <c>StartWaiting</c> until disposed. <see cref="Cancelled"/> is set when
/// a person cancels the wait; the exchange then ends quietly, showing nothing.
/// </summary>
public sealed class ExchangeWait : IDisposable
{
    // The wait the code running on this flow belongs to, for the engine's limited client.
    private static readonly AsyncLocal<ExchangeWait?> current = new();
    private readonly CancellationTokenSource cancel = new();
    private volatile bool ended;

    internal ExchangeWait(Behaviour owner) => Owner = owner;

    /// <summary>The component that waits.</summary>
    public Behaviour Owner { get; }

    /// <summary>Set once a person cancelled the wait; pass it to the exchange's calls.</summary>
    public CancellationToken Cancelled => cancel.Token;

    internal bool Ended => ended;

    internal static ExchangeWait? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// <summary>Ends the wait.</summary>
    // The token source is left to the collector, so that reading the token later never throws.
    public void Dispose() => ended = true;

    internal void Cancel()
    {
        if (!ended)
            cancel.Cancel();
        ended = true;
    }
}
