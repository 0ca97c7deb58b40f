namespace Easel.Engine.Net;

/// <summary>
/// How an app tells a person of a failed exchange: the words and the hint, by the failure and the
/// voice of the component it came from (see <c>Behaviour.ProblemVoice</c>; null for the plain one).
/// </summary>
public interface IProblemWording
{
    /// <summary>The person's words for <paramref name="failure"/>.</summary>
    string Words(WebFailure failure, string? voice);

    /// <summary>The hint beside <paramref name="failure"/>, or null when it has none.</summary>
    string? Hint(WebFailure? failure, string? voice);
}

/// <summary>The engine's wording, which speaks of "the service" whatever the voice.</summary>
public sealed class PlainWording : IProblemWording
{
    /// <summary>The one plain wording.</summary>
    public static PlainWording Instance { get; } = new();

    /// <inheritdoc/>
    public string Words(WebFailure failure, string? voice) => PlainWords.For(failure);

    /// <inheritdoc/>
    public string? Hint(WebFailure? failure, string? voice) => ErrorHint.For(failure);
}
