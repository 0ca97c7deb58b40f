using System.Text.Json;
using Easel.Engine.Data;

namespace Easel.Engine.Tests;

// Text placed inside a hand-written JSON string (the chat, hub, Stable Diffusion and MeinaMix bodies):
// only what JSON demands is escaped.
public class JsonStringTests
{
    [Theory]
    [InlineData("Hello!", "Hello!")]
    [InlineData("Your prompt goes here", "Your prompt goes here")]
    [InlineData("say \"hi\"", "say \\\"hi\\\"")]
    [InlineData("C:\\dir", "C:\\\\dir")]
    // A reverse solidus before a quotation mark is escaped once, as is the quotation mark.
    [InlineData("\\\"", "\\\\\\\"")]
    [InlineData("\\n is not a line break", "\\\\n is not a line break")]
    [InlineData("a\nb\r\tc\b\f", "a\\nb\\r\\tc\\b\\f")]
    [InlineData("\u0000\u0001\u001f", "\\u0000\\u0001\\u001f")]
    [InlineData("/ é 😀 \u007f \u2028", "/ é 😀 \u007f \u2028")]
    [InlineData("", "")]
    public void OnlyQuotesReverseSolidiAndControlCharactersAreEscaped(string text, string escaped)
    {
        Assert.Equal(escaped, JsonString.Escape(text));
        Assert.Equal(text, JsonSerializer.Deserialize<string>("\"" + JsonString.Escape(text) + "\""));
    }

    [Theory]
    [InlineData("\ud800")]
    [InlineData("a\udc00b")]
    [InlineData("\ude00\ud83d")]
    public void ALoneSurrogatePassesUnchanged(string text) => Assert.Equal(text, JsonString.Escape(text));
}
