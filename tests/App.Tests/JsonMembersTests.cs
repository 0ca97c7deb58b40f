/*
 * Pins down what JsonMembers.AssertSame takes as the same JSON and what its failure says. Objects
 * match whatever the order of their members, and numbers match by value, while the order of an
 * array counts and a null member is not the same as an absent one. A mismatch throws
 * JsonMismatchException, whose message holds the path from $ to the differing place.
 */
namespace Easel.App.Tests;

public sealed class JsonMembersTests
{
    /// <summary>
    /// 1e400 is past the range of a double, yet must still compare equal to itself.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"b":{"c":"x","d":[1,2]}}""", """{"b":{"d":[1,2],"c":"x"},"a":1}""")]
    [InlineData("""{"steps":1,"scale":7.5,"big":100}""", """{"steps":1.0,"scale":7.50,"big":1e2}""")]
    [InlineData("""{"huge":1e400}""", """{"huge":1e400}""")]
    public void SameMeaningPasses(string expected, string actual) => JsonMembers.AssertSame(expected, actual);

    [Theory]
    [InlineData("""{"a":{"b":512}}""", """{"a":{"b":768}}""", "$.a.b: expected 512, got 768")]
    [InlineData("""{"a":1,"b":2}""", """{"a":1}""", "$.b: missing")]
    [InlineData("""{"a":1}""", """{"a":1,"num_inference_steps":4}""", "$.num_inference_steps: not expected")]
    [InlineData("""{"a":null}""", """{}""", "$.a: missing")]
    [InlineData("""{"a":1}""", """{"a":"1"}""", "$.a: expected 1, got \"1\"")]
    [InlineData("""{"a":true}""", """{"a":false}""", "$.a: expected true, got false")]
    [InlineData("""{"a":[1,2]}""", """{"a":[2,1]}""", "$.a[0]: expected 1, got 2")]
    [InlineData("""{"a":[1,2]}""", """{"a":[1]}""", "$.a: expected 2 items, got 1")]
    [InlineData("""{"x-y":{"ok":1}}""", """{"x-y":{"ok":2}}""", "$[\"x-y\"].ok: expected 1, got 2")]
    public void DifferenceNamesItsPath(string expected, string actual, string difference)
    {
        var error = Assert.Throws<JsonMismatchException>(() => JsonMembers.AssertSame(expected, actual));
        Assert.Contains(difference, error.Message);
    }
}
