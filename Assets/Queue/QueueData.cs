namespace Easel.Assets.Queue;

/// <summary>What <c>queue.json</c> holds: the jobs in order, whether the queue is paused, and the seconds of each model's last exchanges.</summary>
public sealed record QueueData
{
    public static readonly QueueData Empty = new();

    public IReadOnlyList<QueueJob> Jobs { get; init; } = [];
    public bool Paused { get; init; }
    public IReadOnlyDictionary<string, IReadOnlyList<double>> Seconds { get; init; } = new Dictionary<string, IReadOnlyList<double>>();
}
