using Easel.Engine.Net;

namespace Easel.Engine.Status;

/// <summary>
/// One error as a person is told of it: its kind, what failed in everyday words, the hint beside it
/// (or null), and whether the hint sends the person to a setting.
/// </summary>
public sealed record Problem(FailureKind Kind, string Said, string? Hint, bool PointsToSettings)
{
    /// <summary>
    /// The problem <paramref name="line"/> reports, told by <paramref name="wording"/> in the screen's
    /// <paramref name="voice"/> (see <see cref="FrameStatus.ProblemVoice"/>).
    /// </summary>
    public static Problem Of(LogLine line, IProblemWording wording, string? voice) => new(
        line.Failure?.Kind ?? FailureKind.Other,
        PlainWords.For(line, wording, voice),
        line.Failure?.Hint ?? wording.Hint(line.Failure, voice),
        ErrorHint.PointsToSettings(line.Failure));
}
