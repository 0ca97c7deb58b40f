/*
 * Checks Json.Write and Json.Read on two small classes with public fields. The field names, order
 * and initial values of Request and Answer are part of the expected text, so changing them changes
 * the tests. Failed reads must surface as a FormatException naming the target type.
 */
using Easel.Engine.Data;

namespace Easel.Engine.Tests;

public class JsonTests
{
    public sealed class Request
    {
        /// <summary>
        /// The null seed must come out as "", not as null.
        /// </summary>
        public string key = "k";
        public string? seed;
        public string prompt = "say \"hi\" \\ é";
        public float guidance_scale = 7.5f;
        public int num_images = 1;
        public float max_length = 1024;
        public float temperature = 0.5f;
    }

    public sealed class Answer
    {
        public string[]? output;
        public int count = 3;
    }

    [Fact]
    public void RecordsAreWrittenCompactInDeclarationOrderWithAbsentTextAsEmpty()
    {
        // The é stays unescaped, and the float 1024 is written without a decimal part.
        Assert.Equal(
            """{"key":"k","seed":"","prompt":"say \"hi\" \\ é","guidance_scale":7.5,"num_images":1,"max_length":1024,"temperature":0.5}""",
            Json.Write(new Request()));
    }

    [Fact]
    public void ReadingMapsArraysIgnoresUnknownMembersAndKeepsDefaultsForMissingOnes()
    {
        // The text has no count, so the initial 3 must survive the read.
        var answer = Json.Read<Answer>("""{"status":"success","output":["http://a/1.png","http://a/2.png"],"extra":{"deep":[1,2]}}""");

        Assert.Equal(["http://a/1.png", "http://a/2.png"], answer.output!);
        Assert.Equal(3, answer.count);
        Assert.Equal("""{"output":["x"],"count":3}""", Json.Write(new Answer { output = ["x"] }));
    }

    /// <summary>
    /// Covers plain text, empty text, a JSON null, a number where an array belongs, and an object
    /// cut off midway.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""{"output":5}""")]
    [InlineData("""{"output":["a"],""")]
    public void TextThatIsNotJsonOfTheShapeThrowsAClearError(string text)
    {
        var error = Assert.Throws<FormatException>(() => Json.Read<Answer>(text));
        Assert.Contains(nameof(Answer), error.Message, StringComparison.Ordinal);
    }
}
