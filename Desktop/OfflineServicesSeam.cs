using Easel.Engine.Settings;

namespace Easel.Desktop;

// PHASE 2 SEAM: replace with Easel.LocalServices.OfflineServices.StartWhenUnconfiguredAsync once it
// lands (its Settings become the overrides, its Notice the log line, and it is disposed on quit).
internal static class OfflineServicesSeam
{
    public static Task<OfflineStart?> StartWhenUnconfiguredAsync(EaselSettings settings) =>
        Task.FromResult<OfflineStart?>(null);
}

internal sealed record OfflineStart(IReadOnlyDictionary<string, string?> Settings, string Notice, IAsyncDisposable Services);
