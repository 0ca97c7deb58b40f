/*
 * Checks the sentences PlainWords.For makes for a person out of web failures and log lines. The
 * table of failures is run row by row through one theory, and the other test goes through log
 * lines with given words, with a failure attached and with neither.
 */
using Easel.Assets.Shell;
using Easel.Engine.Core;
using Easel.Engine.Net;

namespace Easel.Engine.Tests;

// The words a person is told for failures no loopback peer gives easily, and for lines that are
// already plain; each screen's real failures are read in App.Tests.
public class PlainWordsTests
{
    /// <summary>
    /// The kind decides the sentence, not the technical text: the two Unreachable rows differ in
    /// text and are told alike. TooLarge is the row whose own text comes through unchanged. A Lead
    /// goes in front and the sentence after it then starts in lower case, as in the 429 row.
    /// Without a Reason the status stands alone, as with 418.
    /// </summary>
    public static TheoryData<WebFailure, string> Failures => new()
    {
        { new(FailureKind.Reset, "The connection was reset by the host."), "The service broke off the connection." },
        { new(FailureKind.UnknownHost, "Cannot resolve the host name."), "Could not reach the service: its host name is unknown." },
        { new(FailureKind.Unreachable, "Cannot connect to the host: NetworkUnreachable."), "Could not reach the service." },
        { new(FailureKind.CutOff, "The connection closed before the whole answer arrived."), "The answer was cut off before it was all there." },
        { new(FailureKind.Broken, "The exchange failed: NullReferenceException."), "The exchange failed before an answer came." },
        { new(FailureKind.Unreachable, "Connection error: An error occurred while sending the request."), "Could not reach the service." },
        { WebFailure.NotAPicture(0, ""), "The answer is not a picture (0 bytes)." },
        { new(FailureKind.HttpStatus, "HTTP/1.1 418") { Status = 418 }, "The service turned the request away (418)." },
        { new(FailureKind.HttpStatus, "HTTP/1.1 429 Too Many Requests") { Status = 429, Reason = "Too Many Requests", Lead = "The model listing did not come: " }, "The model listing did not come: the service turned the request away (429 Too Many Requests)." },
        { WebFailure.TimedOut(TimeSpan.FromSeconds(2.5)) with { Lead = "The picture could not be downloaded: " }, "The picture could not be downloaded: no answer within 2.5 s." },
        { new(FailureKind.TooLarge, "The answer is larger than the limit of 1 MiB (setting Web:MaxResponseMiB)."), "The answer is larger than the limit of 1 MiB (setting Web:MaxResponseMiB)." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureIsToldInAPersonsWordsByItsKind(WebFailure failure, string said) => Assert.Equal(said, PlainWords.For(failure));

    [Fact]
    public void TheWordsItsWriterGaveWinOverTheText()
    {
        // The third argument holds the writer's words; the text before it names an exception,
        // which must not reach the person.
        var line = new LogLine(LogLevel.Error, "Button 'Go', click listener: InvalidOperationException: no", "Something went wrong.");
        Assert.Equal("Something went wrong.", PlainWords.For(line));
        // Status and Reason are set apart from the text, and the expected sentence is made of
        // these two.
        var turnedAway = new WebFailure(FailureKind.HttpStatus, "HTTP/1.1 401 Unauthorized") { Status = 401, Reason = "Unauthorized" };
        // No words are given here, so the attached failure is told instead of the line's text. The
        // wording passed along makes the subject "The model hub", where the failures above, told
        // without one, say "The service".
        Assert.Equal("The model hub turned the request away (401 Unauthorized).", PlainWords.For(new LogLine(LogLevel.Error, "Error: HTTP/1.1 401 Unauthorized", Failure: turnedAway), AppWording.Instance, AppWording.Hub));
        // A line that reports no failure and gave no words is told as it stands.
        Assert.Equal("No image available to save.", PlainWords.For(new LogLine(LogLevel.Error, "No image available to save.")));
    }
}
