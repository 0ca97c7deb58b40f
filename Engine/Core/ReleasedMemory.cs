namespace Easel.Engine.Core;

/// <summary>
/// Large buffers the engine has just let go of, such as a picture answer's body once its picture is
/// decoded. The collector's own budget lets the garbage of several such answers stay resident before
/// it looks; once <see cref="Threshold"/> bytes were let go, the frame loop asks for a collection
/// between frames, so that the next answer reuses that memory. <see cref="Note"/> is safe on any thread.
/// </summary>
internal static class ReleasedMemory
{
    /// <summary>How many bytes let go call for a collection.</summary>
    public const long Threshold = 32L << 20;

    private static long released;
    private static bool waitedAFrame;

    /// <summary>Counts <paramref name="bytes"/> that nothing refers to any longer.</summary>
    public static void Note(long bytes) => Interlocked.Add(ref released, bytes);

    /// <summary>
    /// At the end of a frame, when nothing of it is on the stack: starts a collection when enough was
    /// let go before the frame. The frame between lets the step sequence that waited for the answer
    /// resume and let go of what the answer replaces (the picture shown before), so that one collection takes both.
    /// </summary>
    public static void CollectIfDue()
    {
        if (Volatile.Read(ref released) < Threshold)
            return;
        if (!waitedAFrame)
        {
            waitedAFrame = true;
            return;
        }
        waitedAFrame = false;
        Interlocked.Exchange(ref released, 0);
        // Blocking but not compacting: a large buffer is one object to free, so the pause is about a
        // millisecond, and what it frees is there for the very next answer (a background collection
        // still sweeps when the next answer asks for its memory).
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
    }
}
