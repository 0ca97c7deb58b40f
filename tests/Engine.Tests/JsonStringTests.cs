using System.Text.Json;
using Easel.Engine.Data;

namespace Easel.Engine.Tests;

// Text placed inside a hand-written JSON string: only what JSON demands is escaped.
public class JsonStringTests
{
    [Theory]
    [InlineData("Hello!", "Hello!")]
    [InlineData("say \"hi\"", "say \\\"hi\\\"")]
    [InlineData("C:\\dir", "C:\\\\dir")]
    [InlineData("a\nb\r\tc\b\f", "a\\nb\\r\\tc\\b\\f")]
    [InlineData("\u0001\u001f", "\\u0001\\u001f")]
    [InlineData("/ é 😀 \u007f \u2028", "/ é 😀 \u007f \u2028")]
    [InlineData("", "")]
    public void OnlyQuotesReverseSolidiAndControlCharactersAreEscaped(string text, string escaped)
    {
        Assert.Equal(escaped, JsonString.Escape(text));
        Assert.Equal(text, JsonSerializer.Deserialize<string>("\"" + JsonString.Escape(text) + "\""));
    }
}
