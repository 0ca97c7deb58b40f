namespace Easel.Engine.Frames;

/// <summary>Runs the step sequences of one world: starts them, resumes them, drops them with their owner.</summary>
public sealed class StepRunner
{
    private readonly List<Sequence> running = [];
    private readonly List<Sequence> snapshot = [];
    private readonly List<ExchangeWait> open = [];
    private readonly Log log;

    internal StepRunner(Log log) => this.log = log;

    /// <summary>How many sequences are waiting.</summary>
    public int Count => running.Count;

    /// <summary>
    /// The exchanges that live components wait for and that have not ended: the requests their
    /// sequences sent and the handles they hold open (a destroyed owner's waits no longer count,
    /// whatever its exchange does).
    /// </summary>
    public IEnumerable<WaitingExchange> Waiting
    {
        get
        {
            foreach (var sequence in running)
            {
                if (!sequence.Finished && !sequence.Owner.IsDestroyed && sequence.Wait is Net.RequestSent { IsDone: false } sent)
                    yield return new WaitingExchange(sent.Request, sequence.Owner);
            }
            foreach (var wait in open)
            {
                if (!wait.Ended && !wait.Owner.IsDestroyed)
                    yield return new WaitingExchange(wait, wait.Owner);
            }
        }
    }

    // True when Waiting may hold anything; checked first each tick so that a still screen makes no enumerator.
    internal bool MayWait => running.Count > 0 || open.Count > 0;

    /// <summary>The web requests among <see cref="Waiting"/>.</summary>
    public IEnumerable<Net.WebRequest> WaitingRequests => Waiting.Select(w => w.Exchange).OfType<Net.WebRequest>();

    /// <summary>
    /// Ends the wait for <paramref name="exchange"/> (one of <see cref="Waiting"/>) at once, as a
    /// person's Cancel does: a sequence waiting for a request is dropped (its finally blocks run) and
    /// the request abandoned, its connection closed; a component's own exchange is told through its
    /// <see cref="ExchangeWait.Cancelled"/>. One information line says so. True when something waited.
    /// Main thread only.
    /// </summary>
    public bool Cancel(object exchange)
    {
        var any = false;
        if (exchange is Net.WebRequest request)
        {
            for (var i = running.Count - 1; i >= 0; i--)
            {
                var sequence = running[i];
                if (sequence.Finished || sequence.Wait is not Net.RequestSent sent || !ReferenceEquals(sent.Request, request))
                    continue;
                Cancelled(sequence.Owner);
                Drop(sequence);
                any = true;
            }
            request.Dispose();
        }
        else if (exchange is ExchangeWait wait && open.Contains(wait) && !wait.Ended)
        {
            Cancelled(wait.Owner);
            wait.Cancel();
            any = true;
        }
        return any;
    }

    /// <summary>Ends every wait of <see cref="Waiting"/> at once, as Escape does; returns how many there were. Main thread only.</summary>
    public int CancelAll()
    {
        if (!MayWait)
            return 0;
        var exchanges = Waiting.Select(wait => wait.Exchange).Distinct().ToList();
        foreach (var exchange in exchanges)
            Cancel(exchange);
        return exchanges.Count;
    }

    private void Cancelled(Behaviour owner) =>
        log.Info($"Cancelled: '{owner.Object.Name}' stops waiting for its answer; nothing new is shown.");

    internal void Start(Behaviour owner, IEnumerator<StepWait?> steps)
    {
        var sequence = new Sequence(owner, steps);
        if (Advance(sequence))
            running.Add(sequence);
    }

    internal ExchangeWait StartWaiting(Behaviour owner)
    {
        var wait = new ExchangeWait(owner);
        open.Add(wait);
        // The flow that holds the handle speaks for its owner: its errors are the owner's failures.
        log.Speaker = owner;
        ExchangeWait.Current = wait;
        return wait;
    }

    // Once a frame: each sequence whose wait ended before this frame takes its next step; true when any did.
    internal bool Resume()
    {
        open.RemoveAll(wait => wait.Ended);
        var any = false;
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var sequence in snapshot)
        {
            if (sequence.Finished)
                continue;
            if (sequence.Owner.IsDestroyed)
            {
                Drop(sequence);
                continue;
            }
            if (sequence.Wait is { IsDone: false })
                continue;
            any = true;
            if (!Advance(sequence))
                running.Remove(sequence);
        }
        snapshot.Clear();
        return any;
    }

    internal void DropAllOf(Behaviour owner)
    {
        open.RemoveAll(wait => ReferenceEquals(wait.Owner, owner));
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(running[i].Owner, owner))
                Drop(running[i]);
        }
    }

    private void Drop(Sequence sequence)
    {
        running.Remove(sequence);
        Finish(sequence);
    }

    // Disposing runs the sequence's finally blocks, which may throw like any step.
    private void Finish(Sequence sequence)
    {
        sequence.Finished = true;
        var outer = log.Speaker;
        log.Speaker = sequence.Owner;
        try
        {
            sequence.Steps.Dispose();
        }
        catch (Exception error)
        {
            Failure.Report(log, sequence.Owner, "step sequence", error);
        }
        finally
        {
            log.Speaker = outer;
        }
    }

    // Takes one step, speaking for its owner; false when the sequence has ended (normally or by an error).
    private bool Advance(Sequence sequence)
    {
        var outer = log.Speaker;
        log.Speaker = sequence.Owner;
        try
        {
            if (sequence.Steps.MoveNext())
            {
                sequence.Wait = sequence.Steps.Current;
                return true;
            }
        }
        catch (Exception error)
        {
            Failure.Report(log, sequence.Owner, "step sequence", error);
        }
        finally
        {
            log.Speaker = outer;
        }
        Finish(sequence);
        return false;
    }

    // Ended from whichever thread the exchange finishes on; the list itself is kept on the main thread.
    private sealed class Sequence(Behaviour owner, IEnumerator<StepWait?> steps)
    {
        public Behaviour Owner { get; } = owner;
        public IEnumerator<StepWait?> Steps { get; } = steps;
        public StepWait? Wait { get; set; }
        public bool Finished { get; set; }
    }
}
