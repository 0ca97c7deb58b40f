namespace Easel.LocalServices.ModelHub;

/// <summary>How one inference provider serves a hub model.</summary>
/// <param name="Provider">The provider's name on the wire (see <see cref="HubProvider"/>).</param>
/// <param name="ProviderId">The provider's own id of the model, which its routes take.</param>
/// <param name="Live">Live (listed as served) or staging (served, but not listed).</param>
/// <param name="OutputIsText">For replicate: the output is one address rather than a list of them.</param>
public sealed record ProviderMapping(string Provider, string ProviderId, bool Live = true, bool OutputIsText = false)
{
    /// <summary>"live" or "staging", as the mapping says it.</summary>
    public string Status => Live ? "live" : "staging";
}
