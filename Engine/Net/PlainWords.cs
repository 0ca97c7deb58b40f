using Easel.Engine.Core;

namespace Easel.Engine.Net;

/// <summary>
/// What a person is told of an error line: what failed, in everyday words, without the names of
/// classes, exceptions or pieces of work that the log keeps for whoever reads it later. The words
/// follow from the kind of the failure the line reports, never from the line's wording.
/// </summary>
public static class PlainWords
{
    /// <summary>
    /// The person's text for <paramref name="line"/>: the one its writer gave, else the words
    /// <paramref name="wording"/> (the plain one by default) has in <paramref name="voice"/> for the
    /// failure it reports, else its own text.
    /// </summary>
    public static string For(LogLine line, IProblemWording? wording = null, string? voice = null) =>
        line.Plain ?? (line.Failure is { } failure ? (wording ?? PlainWording.Instance).Words(failure, voice) : line.Text);

    /// <summary>
    /// The person's words for <paramref name="failure"/>, after its <see cref="WebFailure.Lead"/> when
    /// it has one; a request turned away was turned away by <paramref name="turnedAwayBy"/>.
    /// </summary>
    public static string For(WebFailure failure, string turnedAwayBy = "The service")
    {
        ArgumentNullException.ThrowIfNull(failure);
        var words = failure.Kind switch
        {
            FailureKind.Refused => "Could not reach the service: the connection was refused.",
            FailureKind.TimedOut => failure.LimitSeconds is { } seconds
                ? $"No answer within {seconds:0.###} s."
                : "Could not reach the service: it did not answer.",
            FailureKind.Reset => "The service broke off the connection.",
            FailureKind.CutOff => "The answer was cut off before it was all there.",
            FailureKind.HttpStatus => TurnedAway(failure.Status, failure.Reason.Trim(), turnedAwayBy),
            FailureKind.NotAPicture => NotAPicture(failure),
            FailureKind.ParseError => "The answer could not be read.",
            FailureKind.UnknownHost => "Could not reach the service: its host name is unknown.",
            FailureKind.Unreachable => "Could not reach the service.",
            FailureKind.NotSent => "The request could not be sent.",
            FailureKind.Broken => "The exchange failed before an answer came.",
            // These say what happened plainly already (a limit and its setting, a refused address).
            _ => failure.Error,
        };
        return failure.Lead.Length == 0 ? UpperFirst(words) : failure.Lead + LowerFirst(words);
    }

    /// <summary>Words for an HTTP status that turned a request away, for example "The service turned the request away (404 Not Found)."</summary>
    public static string TurnedAway(int status, string reason, string by = "The service") =>
        $"{by} turned the request away ({$"{status} {reason}".TrimEnd()}).";

    // Its size and the kind of content it declared, without parameters: "(57 bytes of text/html)."
    private static string NotAPicture(WebFailure failure)
    {
        var type = failure.ContentType.Split(';')[0].Trim();
        return type.Length == 0
            ? $"The answer is not a picture ({failure.Bytes} bytes)."
            : $"The answer is not a picture ({failure.Bytes} bytes of {type}).";
    }

    private static string UpperFirst(string words) => words.Length > 0 ? char.ToUpperInvariant(words[0]) + words[1..] : words;

    private static string LowerFirst(string words) =>
        words.Length > 1 && char.IsUpper(words[0]) && !char.IsUpper(words[1]) ? char.ToLowerInvariant(words[0]) + words[1..] : words;
}
