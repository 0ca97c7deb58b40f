/*
 * Gives ProviderMapping.Read the hub's JSON as bytes and checks what it keeps, with no network. A
 * readable answer gives a mapping: entries in the hub's order, the names of providers that can't
 * be asked, and Auto, the entry used when nobody chooses. An unreadable one gives null and a
 * sentence in the out parameter, so callers have to look at the result before using it.
 */
using System.Text;
using Easel.Assets.Providers;

namespace Easel.App.Tests;

// Which providers serve a model, as the hub's answer says it, in both of the forms the hub writes.
public class ProviderMappingTests
{
    /// <summary>
    /// Each expected entry reads provider, its id for the model, then live or staging. In the first
    /// answer "together" comes first but is in staging, so auto goes to fal-ai. In the third, the
    /// nscale entry for another task doesn't use up nscale's place: the next one, a/b, is kept and
    /// a/c is the repeat. That a/b has neither status nor task, which counts as live and as
    /// fitting.
    /// </summary>
    public static TheoryData<string, string[], string?> Answers => new()
    {
        {
            """{"id":"a/b","inferenceProviderMapping":[{"provider":"together","providerId":"a/b-turbo","status":"staging","task":"text-to-image"},{"provider":"fal-ai","providerId":"fal-ai/b","status":"live","task":"text-to-image"}]}""",
            ["together a/b-turbo staging", "fal-ai fal-ai/b live"], "fal-ai"
        },
        // The older form, an object keyed by provider.
        {
            """{"inferenceProviderMapping":{"replicate":{"providerId":"a/b:0f1e","status":"live","task":"text-to-image"},"hf-inference":{"providerId":"a/b","status":"live","task":"text-to-image"}}}""",
            ["replicate a/b:0f1e live", "hf-inference a/b live"], "replicate"
        },
        // Another task, a provider Easel cannot ask, an id that could reach another path, a repeat: passed over.
        {
            """{"inferenceProviderMapping":[{"provider":"nscale","providerId":"a/b","task":"conversational"},{"provider":"elsewhere","providerId":"a/b"},{"provider":"wavespeed","providerId":"../admin?x"},{"provider":"nscale","providerId":"a/b"},{"provider":"nscale","providerId":"a/c"}]}""",
            ["nscale a/b live"], "nscale"
        },
        { """{"inferenceProviderMapping":[]}""", [], null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheMappingKeepsTheProvidersEaselCanAskInTheHubsOrderAndAutoTakesTheFirstLive(string answer, string[] entries, string? auto)
    {
        var mapping = ProviderMapping.Read(Encoding.UTF8.GetBytes(answer), out var problem);

        Assert.Equal("", problem);
        Assert.Equal(entries, mapping!.Entries.Select(e => $"{e.Provider} {e.ProviderId} {(e.Live ? "live" : "staging")}"));
        Assert.Equal(auto, mapping.Auto?.Provider);
    }

    [Fact]
    public void AProviderEaselCannotAskIsNamedApartAndNeverAsked()
    {
        // The second name holds a space, a slash and, once the JSON escape is read, a character
        // that reverses the direction of text. It is left out even of the names reported as
        // unasked.
        var mapping = ProviderMapping.Read(Encoding.UTF8.GetBytes("""{"inferenceProviderMapping":[{"provider":"hyperbolic","providerId":"a/b","status":"live","task":"text-to-image"},{"provider":"ev il/\u202e","providerId":"a/b"}]}"""), out _);
        Assert.Empty(mapping!.Entries);
        Assert.Equal(["hyperbolic"], mapping.Unasked);
        Assert.Null(mapping.Auto);
    }

    /// <summary>
    /// A missing member and a member of the wrong type share one sentence; only text that doesn't
    /// parse gets the other.
    /// </summary>
    [Theory]
    [InlineData("not json", "The hub's answer about this model is not JSON.")]
    [InlineData("""{"id":"a/b"}""", "The hub's answer names no providers for this model.")]
    [InlineData("""{"inferenceProviderMapping":"fal-ai"}""", "The hub's answer names no providers for this model.")]
    public void AnAnswerWithoutAMappingIsOneLineThatSaysWhy(string answer, string expected)
    {
        Assert.Null(ProviderMapping.Read(Encoding.UTF8.GetBytes(answer), out var problem));
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void AnAnswerOverAMebibyteIsNotRead()
    {
        // 80,000 entries of 16 bytes with their commas come to about 1.36 million bytes, past the
        // limit of 1,048,576. The JSON is well formed, so size is the only thing to refuse it for.
        var huge = Encoding.UTF8.GetBytes("{\"inferenceProviderMapping\":[" + string.Join(',', Enumerable.Repeat("{\"provider\":\"x\"}", 80_000)) + "]}");
        Assert.Null(ProviderMapping.Read(huge, out var problem));
        Assert.Contains("larger than 1024 KiB", problem, StringComparison.Ordinal);
    }
}
