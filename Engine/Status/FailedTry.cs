using Easel.Engine.Ui;

namespace Easel.Engine.Status;

/// <summary>
/// A picture area of the screen whose last exchange failed, with the error line, the problem it
/// reports and the voice the problem was told in.
/// </summary>
public sealed record FailedTry(RawImageView Area, LogLine Line, Problem Problem, string? Voice);
