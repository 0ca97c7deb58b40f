namespace Easel.Engine.Frames;

/// <summary>
/// Whether anything a host draws may have changed since it last drew. Controls, objects and the
/// frame loop mark it as they change, so that a host can skip redrawing an unchanged screen
/// without each component having to say so. Safe from any thread.
/// </summary>
public sealed class ScreenChanges
{
    // A new world has never been drawn.
    private int marked = 1;

    /// <summary>Says that the screen may look different now.</summary>
    public void Mark() => Volatile.Write(ref marked, 1);

    /// <summary>True when something changed since the last call; clears the mark.</summary>
    public bool Take() => Interlocked.Exchange(ref marked, 0) == 1;
}
