namespace Easel.LocalServices;

/// <summary>An offline stand-in service running on loopback for this run.</summary>
public interface IStandIn : IAsyncDisposable
{
    /// <summary>The setting values (bases, and keys made for this run, which are secrets) that point the app at it.</summary>
    IReadOnlyDictionary<string, string?> Settings { get; }
}
