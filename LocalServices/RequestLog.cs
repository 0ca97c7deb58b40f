namespace Easel.LocalServices;

/// <summary>
/// The latest requests a stand-in received, in arrival order, for tests and for a look at what the
/// app sent. Bounded, since the stand-ins run for as long as the app does.
/// </summary>
public sealed class RequestLog
{
    private const int Kept = 100;

    private readonly Queue<RecordedRequest> requests = new();
    private readonly Lock gate = new();

    public void Add(RecordedRequest request)
    {
        lock (gate)
        {
            requests.Enqueue(request);
            if (requests.Count > Kept)
                requests.Dequeue();
        }
    }

    /// <summary>A copy of the latest requests (at most 100), oldest first.</summary>
    public IReadOnlyList<RecordedRequest> Snapshot()
    {
        lock (gate)
            return [.. requests];
    }
}
