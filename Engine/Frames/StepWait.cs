namespace Easel.Engine.Frames;

/// <summary>
/// What a step sequence waits for. The set is closed: a sent web request (see
/// <c>WebRequest.Send</c>) and work running away from the main thread (<see cref="For"/>). Yielding
/// null waits for the next frame.
/// </summary>
public abstract class StepWait
{
    private protected StepWait() { }

    /// <summary>True once the wait has ended; the sequence resumes on the next frame.</summary>
    public abstract bool IsDone { get; }

    /// <summary>
    /// Waits until <paramref name="work"/> has ended, however it ended; the sequence reads its result
    /// (which throws on what the work threw) once resumed.
    /// </summary>
    public static StepWait For(Task work) => new WorkDone(work);

    private sealed class WorkDone(Task work) : StepWait
    {
        public override bool IsDone => work.IsCompleted;
    }
}
