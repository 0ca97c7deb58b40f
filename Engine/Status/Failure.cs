using System.Net.Http;
using System.Text;
using Easel.Engine.Net;

namespace Easel.Engine.Status;

// One wording for every error that escapes a piece of work: the log's, which names where and what,
// and a person's, which says only what failed.
internal static class Failure
{
    // One error line for an error that escaped a piece of work: the details, a person's words and its kind.
    public static void Report(Log log, Behaviour? owner, string work, Exception error) => Report(log, Describe(owner, work, error), error);

    public static void Report(Log log, string text, Exception error) => log.Error(text, Plain(error), Of(error));

    public static string Describe(Behaviour? owner, string work, Exception error)
    {
        var where = owner is null ? work : $"{owner.GetType().Name} on '{owner.Object?.Name}', {work}";
        return $"{where}: {error.GetType().Name}: {error.Message}";
    }

    // Read from what the error is, never from its message, which may quote an answer or a path.
    public static string Plain(Exception error) => error switch
    {
        HttpRequestException => PlainWords.For(Of(error)!),
        FormatException or System.Text.Json.JsonException or InvalidDataException => "The answer could not be read.",
        TimeoutException or OperationCanceledException => "No answer came in time.",
        IOException or UnauthorizedAccessException => "A file could not be read or written.",
        _ => "Something went wrong on this screen; the log has the details.",
    };

    // The failure an error stands for, by what it is; null for one of no known kind.
    public static WebFailure? Of(Exception error) => error switch
    {
        HttpRequestException { StatusCode: { } status } => new WebFailure(FailureKind.HttpStatus, error.Message) { Status = (int)status, Reason = Spaced(status.ToString()) },
        HttpRequestException web => Web.FailureOf(web),
        FormatException or System.Text.Json.JsonException or InvalidDataException => new WebFailure(FailureKind.ParseError, error.Message),
        TimeoutException or OperationCanceledException => new WebFailure(FailureKind.TimedOut, error.Message),
        _ => null,
    };

    // "InternalServerError" reads "Internal Server Error", as a status line says it.
    private static string Spaced(string name)
    {
        var words = new StringBuilder(name.Length + 4);
        foreach (var c in name)
        {
            if (char.IsUpper(c) && words.Length > 0)
                words.Append(' ');
            words.Append(c);
        }
        return words.ToString();
    }
}
