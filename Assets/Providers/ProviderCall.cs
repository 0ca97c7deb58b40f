using Easel.Assets.ModelScreens;

namespace Easel.Assets.Providers;

/// <summary>
/// One picture asked of an inference provider through the hub's router: the router's base, the
/// person's token, the model as the provider names it, the prompt and the options that are set.
/// </summary>
public sealed record ProviderCall(string Router, string Token, string ProviderId, string Prompt, GenerationOptions Options);
