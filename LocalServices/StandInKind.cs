namespace Easel.LocalServices;

/// <summary>
/// A kind of offline stand-in: the base settings that, when all are empty, call for it, the one log
/// line that says it serves the app (it holds no secret), and how one is made (with keys made for
/// the run, not yet served).
/// </summary>
public sealed record StandInKind(string Name, IReadOnlyList<string> BaseKeys, string Notice, Func<IStandIn> Create);
