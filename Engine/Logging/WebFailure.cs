using Easel.Engine.Core;

namespace Easel.Engine.Logging;

/// <summary>
/// How an exchange failed: its <see cref="Kind"/>, the error text the log gives it
/// (<see cref="Error"/>), and what the kind needs for a person's words. Made where the failure is
/// decided (<see cref="Web"/>, <see cref="WebRequest"/>); a screen may put a lead of its own before
/// the words with <see cref="Lead"/>.
/// </summary>
public sealed record WebFailure(FailureKind Kind, string Error)
{
    /// <summary>For <see cref="FailureKind.HttpStatus"/>: the status.</summary>
    public int Status { get; init; }

    /// <summary>For <see cref="FailureKind.HttpStatus"/>: the status line's reason phrase, bounded.</summary>
    public string Reason { get; init; } = "";

    /// <summary>For <see cref="FailureKind.TimedOut"/>: the time limit that ran out; null when the connection itself got no answer.</summary>
    public double? LimitSeconds { get; init; }

    /// <summary>For <see cref="FailureKind.NotAPicture"/>: the answer's size in bytes.</summary>
    public long Bytes { get; init; }

    /// <summary>For <see cref="FailureKind.NotAPicture"/>: the content type the answer declared; empty when none.</summary>
    public string ContentType { get; init; } = "";

    /// <summary>What a person hears before the failure's own words, for example "The picture could not be downloaded: "; empty by default.</summary>
    public string Lead { get; init; } = "";

    /// <summary>What to do, where the screen knows better than the failure's kind (the hint then stands in for the kind's); null by default.</summary>
    public string? Hint { get; init; }

    internal static WebFailure Refused() => new(FailureKind.Refused, "Cannot connect to the host: the connection was refused.");

    internal static WebFailure NoConnectAnswer() => new(FailureKind.TimedOut, "Cannot connect to the host: it did not answer.");

    /// <summary>No complete answer within <paramref name="limit"/>.</summary>
    public static WebFailure TimedOut(TimeSpan limit) =>
        new(FailureKind.TimedOut, $"No complete answer within {limit.TotalSeconds:0.###} s.") { LimitSeconds = limit.TotalSeconds };

    internal static WebFailure Reset() => new(FailureKind.Reset, "The connection was reset by the host.");

    internal static WebFailure CutOff() => new(FailureKind.CutOff, "The connection closed before the whole answer arrived.");

    internal static WebFailure UnknownHost() => new(FailureKind.UnknownHost, "Cannot resolve the host name.");

    internal static WebFailure NotHttp() => new(FailureKind.ParseError, "The host sent an answer that is not valid HTTP.");

    internal static WebFailure HttpStatus(int status, string reason)
    {
        var bounded = BoundedText.Shorten(reason, Web.MaxReasonChars);
        return new(FailureKind.HttpStatus, $"HTTP/1.1 {status} {bounded}".TrimEnd()) { Status = status, Reason = bounded };
    }

    /// <summary>An answer that should have been a picture and did not decode: its size and content type, never its content.</summary>
    public static WebFailure NotAPicture(long bytes, string contentType) =>
        new(FailureKind.NotAPicture, $"The answer is not a PNG or JPEG picture ({bytes} bytes, {(contentType.Length > 0 ? contentType : "no content type")}).")
        {
            Bytes = bytes,
            ContentType = contentType,
        };
}
