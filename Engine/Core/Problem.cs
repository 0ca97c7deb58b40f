using Easel.Engine.Net;

namespace Easel.Engine.Core;

/// <summary>
/// One error as a person is told of it: its kind, what failed in everyday words, the hint beside it
/// (or null), and whether the hint sends the person to a setting.
/// </summary>
public sealed record Problem(FailureKind Kind, string Said, string? Hint, bool PointsToSettings)
{
    /// <summary>
    /// The problem <paramref name="line"/> reports; <paramref name="hubTokenSetting"/> is the screen's
    /// (see <see cref="FrameStatus.HubTokenSetting"/>).
    /// </summary>
    public static Problem Of(LogLine line, string? hubTokenSetting) => new(
        line.Failure?.Kind ?? FailureKind.Other,
        PlainWords.For(line, hubTokenSetting is not null),
        ErrorHint.For(line.Failure, hubTokenSetting),
        ErrorHint.PointsToSettings(line.Failure));
}
