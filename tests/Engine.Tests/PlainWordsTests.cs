using Easel.Engine.Core;
using Easel.Engine.Net;

namespace Easel.Engine.Tests;

// The words a person is told for error texts no loopback peer gives easily, and for lines that are
// already plain; each screen's real failures are read in App.Tests.
public class PlainWordsTests
{
    [Theory]
    [InlineData("Error: The connection was reset by the host.", "The service broke off the connection.")]
    [InlineData("Error: Cannot resolve the host name.", "Could not reach the service: its host name is unknown.")]
    [InlineData("Error: Cannot connect to the host: NetworkUnreachable.", "Could not reach the service.")]
    [InlineData("Error: The connection closed before the whole answer arrived.", "The answer was cut off before it was all there.")]
    [InlineData("Error: The exchange failed: NullReferenceException.", "The exchange failed before an answer came.")]
    [InlineData("Error: Connection error: An error occurred while sending the request.", "Could not reach the service.")]
    [InlineData("Error: The answer is not a PNG or JPEG picture (0 bytes, no content type).", "The answer is not a picture (0 bytes).")]
    [InlineData("Error: HTTP/1.1 418", "The service turned the request away (418).")]
    [InlineData("The model listing did not come: HTTP/1.1 429 Too Many Requests", "The model listing did not come: the service turned the request away (429 Too Many Requests).")]
    [InlineData("MajicMIX: the latest image could not be downloaded: No complete answer within 2.5 s.", "The picture could not be downloaded: no answer within 2.5 s.")]
    [InlineData("Error: this screen has no model to ask.", "This screen has no model to ask.")]
    [InlineData("No image available to save.", "No image available to save.")]
    public void AnErrorTextIsToldInAPersonsWords(string line, string said) => Assert.Equal(said, PlainWords.For(line));

    [Fact]
    public void TheWordsItsWriterGaveWinOverTheText()
    {
        var line = new LogLine(LogLevel.Error, "Button 'Go', click listener: InvalidOperationException: no", "Something went wrong.");
        Assert.Equal("Something went wrong.", PlainWords.For(line));
        Assert.Equal("The model hub turned the request away (401 Unauthorized).", PlainWords.For(new LogLine(LogLevel.Error, "Error: HTTP/1.1 401 Unauthorized"), fromHub: true));
    }
}
