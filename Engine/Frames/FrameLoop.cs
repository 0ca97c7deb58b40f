namespace Easel.Engine.Frames;

/// <summary>
/// Steps one frame: input, set-ups, per-frame calls, resumption of step sequences whose wait ended,
/// main-thread work, the failures of exchanges, destroys and a pending scene load, then the
/// <see cref="World.Status"/> of the frame. The thread that steps is the main thread for the step
/// (see <see cref="MainThreadContext.Install"/>); while a host holds the main thread, step from that thread only.
/// </summary>
public sealed class FrameLoop
{
    private readonly World world;

    internal FrameLoop(World world) => this.world = world;

    /// <summary>Steps one frame that lasted <paramref name="seconds"/> (before the time scale).</summary>
    public void Step(double seconds)
    {
        using var mainThread = world.MainThread.Install();
        try
        {
            world.Clock.Advance(seconds);
            world.Input.BeginFrame();
            world.Status.BeginFrame();
            // Input, resumed sequences and main-thread work (a finished exchange) may change anything shown.
            if (world.Input.HasEvents)
                world.Changes.Mark();
            world.Controls.Dispatch(world.Input);
            world.RunSetUps();
            world.RunFrameCalls();
            if (world.Steps.Resume())
                world.Changes.Mark();
            if (world.MainThread.Pump() > 0)
                world.Changes.Mark();
            world.FailedTries.Show();
            world.ApplyEndOfFrame();
            world.Status.Publish();
            ReleasedMemory.CollectIfDue();
        }
        finally
        {
            // A waiting handle taken outside an async method must not make the next frame speak for its component.
            world.Log.Speaker = null;
            ExchangeWait.Current = null;
        }
    }
}
