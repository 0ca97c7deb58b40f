namespace Easel.Engine.Tests;

// A secret is masked where it stands whole, in each form it travels, and never inside a longer word.
public class SecretMaskingTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // A one-letter or one-digit secret leaves words and names alone.
        { "t", "ImageGeneration7 is ready", "ImageGeneration7 is ready" },
        { "t", "Authorization: Bearer t", "Authorization: Bearer ***" },
        { "t", "t", "***" },
        { "7", "ImageGeneration7 took 7 s", "ImageGeneration7 took *** s" },
        // Letters and digits on either side glue; punctuation, space and the text's ends do not.
        { "abc", "abc123 xabc abcé éabc", "abc123 xabc abcé éabc" },
        { "abc", "\U0001D400abc", "\U0001D400abc" },
        { "abc", "(abc) abc. \"abc\" abc_x", "(***) ***. \"***\" ***_x" },
        // An edge of the secret that is punctuation is a boundary of its own.
        { "-k-", "a-k-b", "a***b" },
        { "k+", "k+1", "***1" },
        // The letter or digit that ends an escape is punctuation written out.
        { "abc", "{\"m\":\"\\u0027abc\\u0027\"}", "{\"m\":\"\\u0027***\\u0027\"}" },
        { "abc", "one\\nabc", "one\\n***" },
        { "abc", "?q=a%26key%3Dabc%26b", "?q=a%26key%3D***%26b" },
        // Overlapping occurrences: each is judged where it stands.
        { "aa", "aaa aa", "aaa ***" },
        { "abab", "ababab abab", "ababab ***" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASecretIsMaskedWhereItStandsWholeAndNowhereElse(string secret, string text, string shown)
    {
        var log = new Log();
        log.Redact(secret);

        log.Info(text);

        Assert.Equal(shown, Assert.Single(log.Lines).Text);
        Assert.Equal(shown, log.Masked(text));
    }

    [Fact]
    public void AFormThatHoldsAnotherIsMaskedWholeBeforeTheShorterOne()
    {
        var log = new Log();
        log.Redact("a b");

        log.Info("raw a b, form a+b, address a%20b");

        Assert.Equal("raw ***, form ***, address ***", Assert.Single(log.Lines).Text);
    }
}
