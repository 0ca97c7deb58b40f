namespace Easel.Assets.Providers;

/// <summary>What a provider's answer leads to: the picture itself, an address to fetch it from, one more question, or none.</summary>
public abstract record ProviderStep
{
    private ProviderStep() { }

    /// <summary>The picture's bytes, carried in the answer.</summary>
    public sealed record Picture(byte[] Bytes) : ProviderStep;

    /// <summary>The picture waits at an address the answer gave; fetched under the rule for answered addresses.</summary>
    public sealed record Download(string Url) : ProviderStep;

    /// <summary>A GET on the router, after a pause when <paramref name="Pause"/> (a queue not done yet), whose answer <paramref name="Then"/> reads.</summary>
    public sealed record Ask(string Url, bool Pause, Func<Engine.Net.WebRequest, ProviderStep> Then) : ProviderStep;

    /// <summary>The answer holds no picture; <paramref name="Why"/> says what it held instead, in one line.</summary>
    public sealed record NoPicture(string Why) : ProviderStep;
}
