using Easel.Engine.Settings;
using Easel.LocalServices.Chat;
using Easel.LocalServices.ModelHub;
using Easel.LocalServices.ModelSharing;
using Easel.LocalServices.StableDiffusionApi;

namespace Easel.LocalServices;

/// <summary>
/// The embedded default: every outside service with a base setting left empty gets its offline
/// stand-in on loopback for this run, with keys made for it, and <see cref="Values"/> point the
/// app's empty bases at them. A stand-in that cannot start is reported in <see cref="Problems"/>;
/// the others run.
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

    private static readonly TimeSpan WarmUpTimeout = TimeSpan.FromSeconds(5);

    private readonly List<(StandInKind Kind, IStandIn Service)> running;
    private readonly List<LoopbackHost> hosts;

    private OfflineServices(List<(StandInKind Kind, IStandIn Service)> running, List<LoopbackHost> hosts, List<string> problems, EaselSettings chosen)
    {
        this.running = running;
        this.hosts = hosts;
        Problems = problems;
        Notices = [.. running.Select(entry => Notice(entry.Kind, chosen))];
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

    /// <summary>The settings of each running stand-in, with its bases, each of which, once set, turns it off for new screens.</summary>
    public IReadOnlyList<StandInValues> Values => [.. running.Select(entry => new StandInValues(entry.Kind.Bases, entry.Service.Settings))];

    /// <summary>One log line for each running stand-in, saying which of its bases it serves; none holds a secret.</summary>
    public IReadOnlyList<string> Notices { get; }

    /// <summary>One line for each stand-in that was called for and could not start.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// Starts, side by side, the stand-in of every kind that has a base setting left empty: it serves
    /// those bases, while a base the user set goes to the host given. A kind whose bases are all set
    /// stays off. Null when nothing is called for.
    /// </summary>
    public static async Task<OfflineServices?> StartWhenUnconfiguredAsync(EaselSettings settings, IReadOnlyList<StandInKind>? kinds = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var wanted = (kinds ?? Kinds).Where(kind => EmptyBases(kind, settings).Any()).ToList();
        if (wanted.Count == 0)
            return null;
        var running = new List<(StandInKind Kind, IStandIn Service)>();
        var hosts = new List<LoopbackHost>();
        var problems = new List<string>();
        // All on one web server: each server of its own costs megabytes and threads.
        try
        {
            running.AddRange(wanted.Select(kind => (kind, kind.Create())));
            hosts.Add(LoopbackHost.Serve([.. running.Select(entry => entry.Service)]));
        }
        catch (Exception)
        {
            // Then each on its own, so that one that cannot start keeps none of the others off.
            foreach (var (_, service) in running)
                await service.DisposeAsync().ConfigureAwait(false);
            running.Clear();
            hosts.Clear();
            foreach (var kind in wanted)
            {
                try
                {
                    var service = kind.Create();
                    hosts.Add(await LoopbackHost.ServeAloneAsync(service).ConfigureAwait(false));
                    running.Add((kind, service));
                }
                catch (Exception error)
                {
                    problems.Add($"The built-in stand-in for {kind.Name} could not start ({error.GetType().Name}: {error.Message}); its screens have no service to talk to.");
                }
            }
        }
        return new OfflineServices(running, hosts, problems, settings);
    }

    private static IEnumerable<string> EmptyBases(StandInKind kind, EaselSettings settings) =>
        kind.BaseKeys.Where(key => settings[key].Length == 0);

    // With some bases set, the line names those the stand-in serves.
    private static string Notice(StandInKind kind, EaselSettings settings)
    {
        var empty = EmptyBases(kind, settings).ToList();
        if (empty.Count == kind.Bases.Count)
            return kind.Notice;
        var (them, verb) = empty.Count == 1 ? ("it", "is") : ("them", "are");
        return $"{string.Join(" and ", empty)} {verb} empty: the screens that use {them} talk to the built-in stand-in for {kind.Name} on this computer; the other bases go to the hosts you set.";
    }

    /// <summary>
    /// Starts the web servers now rather than at the first request (see <see cref="LoopbackHost.StartNow"/>),
    /// draws a picture in each format, and has each server take one connection and answer one request
    /// (a GET of its first base, which no screen sends), so that the first request pays for none of
    /// it. Call it in idle time, off the main thread; the stand-ins record nothing.
    /// </summary>
    public void WarmUp()
    {
        foreach (var host in hosts)
            host.StartNow();
        if (running.Count == 0)
            return;
        foreach (var format in new[] { PictureFormat.Png, PictureFormat.Jpeg })
            _ = ModelPicture.Encode("warm/up", "warm-up", format);
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = WarmUpTimeout };
        foreach (var host in hosts)
        {
            try
            {
                using var answer = client.GetAsync(host.Bases[0]).GetAwaiter().GetResult();
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
            {
                // A warm-up that fails changes nothing: the first real request pays instead.
            }
        }
    }

    /// <summary>Stops every running stand-in.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var (_, service) in running)
            await service.DisposeAsync().ConfigureAwait(false);
        running.Clear();
    }
}
