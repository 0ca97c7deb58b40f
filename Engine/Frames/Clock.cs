namespace Easel.Engine.Frames;

/// <summary>Frame time in seconds, scaled and unscaled, and the global time scale.</summary>
public sealed class Clock
{
    /// <summary>Multiplies the frame time; 0 stands the scaled clock still. Starts at 1.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds since the previous frame, multiplied by <see cref="TimeScale"/>.</summary>
    public float DeltaSeconds { get; private set; }

    /// <summary>Seconds since the previous frame, whatever the time scale.</summary>
    public float UnscaledDeltaSeconds { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Seconds { get; private set; }

    /// <summary>Frames stepped since the world started.</summary>
    public long Frame { get; private set; }

    internal void Advance(double seconds)
    {
        UnscaledDeltaSeconds = (float)seconds;
        DeltaSeconds = (float)seconds * TimeScale;
        Seconds += DeltaSeconds;
        Frame++;
    }
}
