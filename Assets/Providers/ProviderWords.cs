namespace Easel.Assets.Providers;

/// <summary>
/// What a person is told when a provider (or the hub itself) turns a picture away with one of the
/// answers the hub's router really gives: 402 (no credits), 404 and 410 (the model is not served
/// there any more) and 429 (too many requests). Other failures keep their general words.
/// </summary>
public static class ProviderWords
{
    /// <summary>
    /// The failure of <paramref name="answer"/> with the words and the hint for these answers, or null
    /// for any other. <paramref name="provider"/> names who answered (null: the model hub);
    /// <paramref name="otherProviders"/> says the model has other providers to choose from.
    /// </summary>
    public static (string Plain, WebFailure Failure)? For(WebRequest answer, string? provider, bool otherProviders = false)
    {
        if (answer.Failure is not { Kind: FailureKind.HttpStatus } failure)
            return null;
        var who = provider ?? "The model hub";
        var status = $"{failure.Status} {failure.Reason}".TrimEnd();
        (string Plain, string Hint)? words = failure.Status switch
        {
            402 => (
                $"{who} turned the request away ({status}): there are no credits left, or pay-as-you-go is off{(provider is null ? "" : " for " + provider)}.",
                $"Add credits or turn pay-as-you-go on for {provider ?? "the hub's providers"} in your hub account's billing{(provider is null ? "" : ", or choose another provider")}."),
            404 or 410 => (
                $"{who} no longer serves this model ({status}).",
                otherProviders
                    ? "Choose another of its providers under Provider, or find another model (Find a model, Served now)."
                    : "Find a model that is served now: Find a model, then Served now."),
            429 => ($"{who} has had too many requests for now ({status}).", RateLimit.Of(answer).Advice()),
            _ => null,
        };
        return words is { } said ? (said.Plain, failure with { Hint = said.Hint }) : null;
    }
}
