using Easel.LocalServices;

namespace Easel.Testing;

/// <summary>The latest requests a stand-in received, in arrival order; bounded, since a stand-in may take many.</summary>
internal sealed class RequestLog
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
