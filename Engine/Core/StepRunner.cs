namespace Easel.Engine.Core;

/// <summary>Runs the step sequences of one world: starts them, resumes them, drops them with their owner.</summary>
public sealed class StepRunner
{
    private readonly List<Sequence> running = [];
    private readonly List<Sequence> snapshot = [];
    private readonly Log log;

    internal StepRunner(Log log) => this.log = log;

    /// <summary>How many sequences are waiting.</summary>
    public int Count => running.Count;

    /// <summary>
    /// The web requests that live sequences wait for and that have not ended: the exchanges of the
    /// components now loaded (a destroyed owner's sequence is dropped, whatever its request does).
    /// </summary>
    public IEnumerable<Net.WebRequest> WaitingRequests =>
        running.Where(s => !s.Finished && !s.Owner.IsDestroyed)
            .Select(s => s.Wait)
            .OfType<Net.RequestSent>()
            .Where(wait => !wait.IsDone)
            .Select(wait => wait.Request);

    /// <summary>
    /// Ends the wait for <paramref name="request"/> at once, as a person's Cancel does: every sequence
    /// waiting for it is dropped (its finally blocks run), the exchange is abandoned and its
    /// connection closed, and one information line says so. True when a sequence was waiting for it.
    /// Main thread only.
    /// </summary>
    public bool Cancel(Net.WebRequest request)
    {
        var any = false;
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var sequence = running[i];
            if (sequence.Finished || sequence.Wait is not Net.RequestSent sent || !ReferenceEquals(sent.Request, request))
                continue;
            log.Info($"Cancelled: '{sequence.Owner.Object.Name}' stops waiting for its answer; nothing new is shown.");
            Drop(sequence);
            any = true;
        }
        request.Dispose();
        return any;
    }

    internal void Start(Behaviour owner, IEnumerator<StepWait?> steps)
    {
        var sequence = new Sequence(owner, steps);
        if (Advance(sequence))
            running.Add(sequence);
    }

    // Once a frame: each sequence whose wait ended before this frame takes its next step; true when any did.
    internal bool Resume()
    {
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
        try
        {
            sequence.Steps.Dispose();
        }
        catch (Exception error)
        {
            log.Error(Failure.Describe(sequence.Owner, "step sequence", error));
        }
    }

    // Takes one step; false when the sequence has ended (normally or by an error).
    private bool Advance(Sequence sequence)
    {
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
            log.Error(Failure.Describe(sequence.Owner, "step sequence", error));
        }
        Finish(sequence);
        return false;
    }

    private sealed class Sequence(Behaviour owner, IEnumerator<StepWait?> steps)
    {
        public Behaviour Owner { get; } = owner;
        public IEnumerator<StepWait?> Steps { get; } = steps;
        public StepWait? Wait { get; set; }
        public bool Finished { get; set; }
    }
}
