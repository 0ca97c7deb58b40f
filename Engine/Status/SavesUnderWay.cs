namespace Easel.Engine.Status;

/// <summary>
/// The pictures being saved (encoded, then written), by name, so that quitting can finish them or say
/// which were lost. Safe on any thread.
/// </summary>
public sealed class SavesUnderWay
{
    private readonly Lock gate = new();
    private readonly Dictionary<long, string> running = [];
    private long next;

    /// <summary>Counts <paramref name="picture"/> as being saved until the handle is disposed.</summary>
    public IDisposable Begin(string picture)
    {
        lock (gate)
        {
            var id = next++;
            running.Add(id, picture);
            return new Handle(this, id);
        }
    }

    /// <summary>The names of the saves not finished yet, oldest first.</summary>
    public IReadOnlyList<string> Running
    {
        get
        {
            lock (gate)
                return running.OrderBy(entry => entry.Key).Select(entry => entry.Value).ToList();
        }
    }

    private void End(long id)
    {
        lock (gate)
            running.Remove(id);
    }

    private sealed class Handle(SavesUnderWay saves, long id) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0)
                saves.End(id);
        }
    }
}
