using Easel.Assets.Settings;
using Easel.Engine.Settings;

namespace Easel.LocalServices;

/// <summary>
/// A kind of offline stand-in: the service it plays, whose bases (with the key each sends) the
/// settings table gives (a base left empty calls for the stand-in), the one log line that says it
/// serves the app when every base is empty (it holds no secret), and how one is made (with keys made
/// for the run, not yet served).
/// </summary>
public sealed record StandInKind(StandInService Serves, string Name, string Notice, Func<IStandIn> Create)
{
    /// <summary>Its bases in table order, each with the key sent with it.</summary>
    public IReadOnlyList<StandInBase> Bases { get; } = AppSettings.BasesServedBy(Serves);

    /// <summary>The setting keys of its bases, in order.</summary>
    public IReadOnlyList<string> BaseKeys => [.. Bases.Select(b => b.BaseKey)];
}
