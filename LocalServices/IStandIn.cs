using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices;

/// <summary>An offline stand-in service running on loopback for this run.</summary>
public interface IStandIn : IAsyncDisposable
{
    /// <summary>The setting values (bases, and keys made for this run, which are secrets) that point the app at it.</summary>
    IReadOnlyDictionary<string, string?> Settings { get; }

    /// <summary>How each of its bases answers, in the order of its bases.</summary>
    IReadOnlyList<RequestDelegate> Handlers { get; }

    /// <summary>Called once: the host that serves it (it leaves the host when disposed) and its bases.</summary>
    void ServedBy(LoopbackHost host, IReadOnlyList<string> bases);
}
