using Easel.Assets.Providers;

namespace Easel.Assets.ModelScreens;

/// <summary>What a model screen showed when it was left: the picture on show with what made it, the variations of its last set with the one shown, and what was typed.</summary>
internal sealed record ModelScreenState(
    string Typed,
    IReadOnlyList<string>? Options,
    string? Provider,
    ModelScreenState.Picture? Shown,
    IReadOnlyList<(Texture Picture, GenerationOptions Options, ProviderRoute? Route)?> Variations,
    int ShownVariation,
    string SetPrompt)
{
    public sealed record Picture(Texture Texture, string Prompt, GenerationOptions Options, ProviderRoute? Route);
}
