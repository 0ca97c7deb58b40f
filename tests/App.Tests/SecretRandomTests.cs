using Easel.LocalServices;

namespace Easel.App.Tests;

public class SecretRandomTests
{
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789")]
    [InlineData("0123456789abcdef")]
    [InlineData("xyz")]
    public void EveryCharacterOfTheAlphabetComesUpAboutEquallyOften(string alphabet)
    {
        const int PerCharacter = 3000;
        var text = SecretRandom.Text(alphabet, alphabet.Length * PerCharacter);

        var counts = text.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(alphabet.Order(), counts.Keys.Order());
        // A modulo bias would give the first characters a quarter more (62 letters) and stand out here.
        Assert.All(counts, count => Assert.InRange(count.Value, PerCharacter * 0.88, PerCharacter * 1.12));
    }

    [Fact]
    public void TwoDrawsDiffer() => Assert.NotEqual(SecretRandom.Hex(32), SecretRandom.Hex(32));
}
