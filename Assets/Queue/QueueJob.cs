using System.Text.Json.Serialization;
using Easel.Assets.ModelScreens;

namespace Easel.Assets.Queue;

/// <summary>Where a job stands: <see cref="Waiting"/> (shown as paused while the queue is), running, done or failed with its reason.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<JobState>))]
public enum JobState
{
    Waiting,
    Running,
    Done,
    Failed,
}

/// <summary>
/// One job of the queue: a model screen's request (its base, path and, for a found model, the
/// provider) with a prompt, options and a number of pictures. Pictures beyond the first take seeds
/// <see cref="FirstSeed"/>, +1, ... as the screen's variations do; <see cref="Done"/> counts those
/// that landed, so that a restart sends the one that was running again and no other.
/// </summary>
public sealed record QueueJob
{
    public const int MaxCount = 100;

    public string Id { get; init; } = Guid.NewGuid().ToString("N");
    public string Model { get; init; } = "";
    public ModelEndpoint Endpoint { get; init; }
    public string Path { get; init; } = "";
    public string Provider { get; init; } = "";
    public string ProviderId { get; init; } = "";
    public string Prompt { get; init; } = "";
    public GenerationOptions Options { get; init; } = GenerationOptions.None;
    public int Count { get; init; } = 1;
    public long? FirstSeed { get; init; }
    public int Done { get; init; }
    public JobState State { get; init; }
    public string Reason { get; init; } = "";

    /// <summary>Which service runs it: jobs of one service run one at a time.</summary>
    [JsonIgnore]
    public string Service => Provider.Length > 0 && Provider != Providers.TextToImageProvider.HubOwn ? "router:" + Provider : Endpoint.ToString();

    [JsonIgnore]
    public bool IsOpen => State is JobState.Waiting or JobState.Running;

    /// <summary>The options of picture <paramref name="index"/>: the job's own for a single picture, else with its seed.</summary>
    public GenerationOptions OptionsOf(int index) =>
        Count <= 1 || FirstSeed is not { } first ? Options : Options with { Seed = (first + index) % (GenerationOptions.MaxSeed + 1) };
}
