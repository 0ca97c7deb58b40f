using Easel.Engine.Settings;
using Easel.LocalServices.Chat;
using Easel.LocalServices.ModelHub;
using Easel.LocalServices.ModelSharing;
using Easel.LocalServices.StableDiffusionApi;

namespace Easel.LocalServices;

/// <summary>
/// The embedded default: every outside service whose base settings are all empty gets its offline
/// stand-in on loopback for this run, with keys made for it, and <see cref="Settings"/> points the
/// app at them. A stand-in that cannot start is reported in <see cref="Problems"/>; the others run.
/// </summary>
public sealed class OfflineServices : IAsyncDisposable
{
    /// <summary>Every kind of stand-in the app ships, in the order their notices are logged.</summary>
    public static readonly IReadOnlyList<StandInKind> Kinds =
    [
        ModelHubServer.Kind,
        StableDiffusionApiServer.Kind,
        ModelSharingServer.Kind,
        ChatServer.Kind,
    ];

    private readonly List<(StandInKind Kind, IStandIn Service)> running;

    private OfflineServices(List<(StandInKind Kind, IStandIn Service)> running, List<string> problems)
    {
        this.running = running;
        Problems = problems;
        var settings = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (_, service) in running)
        {
            foreach (var (key, value) in service.Settings)
                settings[key] = value;
        }
        Settings = settings;
    }

    /// <summary>The setting values that point the app at the running stand-ins (keys among them are secrets).</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; }

    /// <summary>The settings of each running stand-in, with the bases that, once set, turn it off for new screens.</summary>
    public IReadOnlyList<StandInValues> Values => [.. running.Select(entry => new StandInValues(entry.Kind.BaseKeys, entry.Service.Settings))];

    /// <summary>One log line for each running stand-in, saying that it serves the app; none holds a secret.</summary>
    public IEnumerable<string> Notices => running.Select(entry => entry.Kind.Notice);

    /// <summary>One line for each stand-in that was called for and could not start.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The offline model hub, when it runs.</summary>
    public ModelHubServer? Hub => Running<ModelHubServer>();

    /// <summary>The running stand-in of type <typeparamref name="T"/>, if any.</summary>
    public T? Running<T>() where T : class, IStandIn => running.Select(entry => entry.Service).OfType<T>().FirstOrDefault();

    /// <summary>
    /// Starts, side by side, the stand-in of every kind whose base settings are all empty: a base the
    /// user set means that service is chosen, and its stand-in stays off. Null when nothing is called for.
    /// </summary>
    public static async Task<OfflineServices?> StartWhenUnconfiguredAsync(EaselSettings settings, IReadOnlyList<StandInKind>? kinds = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var wanted = (kinds ?? Kinds).Where(kind => kind.BaseKeys.All(key => settings[key].Length == 0)).ToList();
        if (wanted.Count == 0)
            return null;
        var running = new List<(StandInKind Kind, IStandIn Service)>();
        var problems = new List<string>();
        // All on one web server: each server of its own costs megabytes and threads.
        try
        {
            running.AddRange(wanted.Select(kind => (kind, kind.Create())));
            await LoopbackHost.Serve([.. running.Select(entry => entry.Service)]).Started.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Then each on its own, so that one that cannot start keeps none of the others off.
            foreach (var (_, service) in running)
                await service.DisposeAsync().ConfigureAwait(false);
            running.Clear();
            foreach (var kind in wanted)
            {
                try
                {
                    var service = kind.Create();
                    await LoopbackHost.ServeAloneAsync(service).ConfigureAwait(false);
                    running.Add((kind, service));
                }
                catch (Exception error)
                {
                    problems.Add($"The built-in stand-in for {kind.Name} could not start ({error.GetType().Name}: {error.Message}); its screens have no service to talk to.");
                }
            }
        }
        return new OfflineServices(running, problems);
    }

    /// <summary>Stops every running stand-in.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var (_, service) in running)
            await service.DisposeAsync().ConfigureAwait(false);
        running.Clear();
    }
}
