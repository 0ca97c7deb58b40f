using Easel.LocalServices;

namespace Easel.Testing;

/// <summary>
/// The app's kinds of offline stand-in for <see cref="OfflineServices.StartWhenUnconfiguredAsync"/>,
/// each made with the recording front of <see cref="StandIns"/>, and the ones made so far.
/// </summary>
public sealed class RecordedKinds
{
    private readonly List<IStandIn> made = [];
    private readonly Lock gate = new();

    /// <summary>Kinds of <paramref name="kinds"/> (by default every kind the app ships) that record.</summary>
    public RecordedKinds(IReadOnlyList<StandInKind>? kinds = null) =>
        Kinds = [.. (kinds ?? OfflineServices.Kinds).Select(kind => kind with { Create = () => Made(kind.Create()) })];

    public IReadOnlyList<StandInKind> Kinds { get; }

    /// <summary>The stand-in of type <typeparamref name="T"/> made last (the one that runs), if any was.</summary>
    public T? Running<T>() where T : class, IStandIn
    {
        lock (gate)
            return made.OfType<T>().LastOrDefault();
    }

    private IStandIn Made(IStandIn service)
    {
        lock (gate)
            made.Add(service);
        return StandIns.FrontOf(service);
    }
}
