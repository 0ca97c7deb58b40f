using Easel.Engine.Settings;

namespace Easel.LocalServices;

/// <summary>
/// A kind of offline stand-in: its bases with the key each sends (a base left empty calls for the
/// stand-in), the one log line that says it serves the app when every base is empty (it holds no
/// secret), and how one is made (with keys made for the run, not yet served).
/// </summary>
public sealed record StandInKind(string Name, IReadOnlyList<StandInBase> Bases, string Notice, Func<IStandIn> Create)
{
    /// <summary>The setting keys of its bases, in order.</summary>
    public IReadOnlyList<string> BaseKeys => [.. Bases.Select(b => b.BaseKey)];
}
