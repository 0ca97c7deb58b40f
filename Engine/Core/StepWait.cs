namespace Easel.Engine.Core;

/// <summary>
/// What a step sequence waits for. The set is closed: a sent web request (see
/// <c>WebRequest.Send</c>). Yielding null waits for the next frame.
/// </summary>
public abstract class StepWait
{
    private protected StepWait() { }

    /// <summary>True once the wait has ended; the sequence resumes on the next frame.</summary>
    public abstract bool IsDone { get; }
}
