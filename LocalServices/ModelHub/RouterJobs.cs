namespace Easel.LocalServices.ModelHub;

/// <summary>A picture a provider was asked for, kept until its client has fetched it.</summary>
internal sealed class RouterJob(string id, string provider, string providerId, string model, HubTask task)
{
    private readonly Lazy<byte[]> picture = new(() => RouterPicture.Draw(provider, model, task));
    private int polls;

    public string Id => id;

    public string Provider => provider;

    public string ProviderId => providerId;

    public HubTask Task => task;

    /// <summary>The PNG, drawn at the first call.</summary>
    public byte[] Picture => picture.Value;

    /// <summary>Counts one look at the job's state; gives how many came before it.</summary>
    public int Poll() => Interlocked.Increment(ref polls) - 1;

    /// <summary>How many looks at its state the job has had.</summary>
    public int Polls => Volatile.Read(ref polls);
}

/// <summary>
/// The router's latest jobs by id: past a handful the oldest is dropped (with its picture), so that a
/// long session keeps no more than that; its id is then unknown, as one never given is.
/// </summary>
internal sealed class RouterJobs
{
    public const int Limit = 8;

    private readonly Lock gate = new();
    private readonly Dictionary<string, RouterJob> byId = new(StringComparer.Ordinal);
    private readonly Queue<string> order = new();

    /// <summary>A new job with a fresh id.</summary>
    public RouterJob Add(string provider, string providerId, string model, HubTask task)
    {
        var job = new RouterJob(NewId(), provider, providerId, model, task);
        lock (gate)
        {
            byId[job.Id] = job;
            order.Enqueue(job.Id);
            while (order.Count > Limit)
                byId.Remove(order.Dequeue());
        }
        return job;
    }

    /// <summary>The job with this id, or null when it is unknown or was dropped.</summary>
    public RouterJob? Find(string id)
    {
        lock (gate)
            return byId.GetValueOrDefault(id);
    }

    /// <summary>A fresh id: 32 lower-case hex digits.</summary>
    public static string NewId() => SecretRandom.Hex(32);
}
