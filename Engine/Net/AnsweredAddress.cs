using System.Net;
using System.Net.Sockets;

namespace Easel.Engine.Net;

/// <summary>
/// Where a service may send us: an address found in a service's answer is fetched only from the
/// service's own host, or from a host that is not on this machine or a private network while the
/// service is not there itself. The check is made as each connection opens, on the addresses it
/// then connects to, so that a name cannot resolve one way for the check and another for the connection.
/// </summary>
public static class AnsweredAddress
{
    /// <summary>
    /// Why <paramref name="host"/> (resolved to <paramref name="hostAddresses"/>) may not be fetched for
    /// the service on <paramref name="serviceHost"/> (resolved to <paramref name="serviceAddresses"/>),
    /// in one line that names the host; null when it may.
    /// </summary>
    public static string? Refusal(string host, IReadOnlyList<IPAddress> hostAddresses, string serviceHost, IReadOnlyList<IPAddress> serviceAddresses)
    {
        if (SameHost(host, serviceHost))
            return null;
        if (serviceAddresses.Any(IsLocal))
            return $"The host {host} is refused: the service is on this machine or a private network, and sends us only to its own host.";
        if (hostAddresses.Count == 0)
            return $"The host {host} is refused: it has no address.";
        if (hostAddresses.Any(IsLocal))
            return $"The host {host} is refused: it is on this machine or a private network, and the service is not.";
        return null;
    }

    /// <summary>Whether <paramref name="address"/> is a loopback, link-local, private or unspecified address.</summary>
    public static bool IsLocal(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = address.GetAddressBytes();
            return b[0] is 0 or 10 or 127
                || (b[0] == 169 && b[1] == 254)
                || (b[0] == 172 && b[1] is >= 16 and <= 31)
                || (b[0] == 192 && b[1] == 168)
                // Shared address space: a carrier's private network.
                || (b[0] == 100 && b[1] is >= 64 and <= 127);
        }
        return IPAddress.IsLoopback(address)
            || address.Equals(IPAddress.IPv6Any)
            || address.IsIPv6LinkLocal
            || address.IsIPv6SiteLocal
            || address.IsIPv6UniqueLocal;
    }

    private static bool SameHost(string a, string b) =>
        string.Equals(a.Trim('[', ']').TrimEnd('.'), b.Trim('[', ']').TrimEnd('.'), StringComparison.OrdinalIgnoreCase);

    // A literal address is its own resolution; a name is looked up (on the calling worker).
    internal static async Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancel)
    {
        var bare = host.Trim('[', ']');
        if (IPAddress.TryParse(bare, out var literal))
            return [literal];
        try
        {
            return await Dns.GetHostAddressesAsync(bare, cancel).ConfigureAwait(false);
        }
        catch (SocketException)
        {
            return [];
        }
    }

    /// <summary>The refusal raised while a connection opens; its message is the one line of <see cref="Refusal"/>.</summary>
    public sealed class RefusedException(string message) : Exception(message);

    // The request option that carries the host of the service whose answer gave the address.
    internal static readonly HttpRequestOptionsKey<string> ServiceHost = new("Easel.AnsweredBy");

    // Every connection of an answered address is new and checked: no pooling, so a connection opened
    // under one service's rule never serves another's, and no proxy, so the check is on the real peer.
    internal static SocketsHttpHandler Handler() => new()
    {
        PooledConnectionLifetime = TimeSpan.Zero,
        UseCookies = false,
        UseProxy = false,
        AllowAutoRedirect = true,
        ConnectCallback = ConnectAsync,
    };

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var host = context.DnsEndPoint.Host;
        if (!context.InitialRequestMessage.Options.TryGetValue(ServiceHost, out var serviceHost))
            throw new RefusedException($"The host {host} is refused: no service is named for it.");
        var addresses = await ResolveAsync(host, cancel).ConfigureAwait(false);
        var serviceAddresses = SameHost(host, serviceHost) ? [] : await ResolveAsync(serviceHost, cancel).ConfigureAwait(false);
        if (Refusal(host, addresses, serviceHost, serviceAddresses) is { } refused)
            throw new RefusedException(refused);
        if (addresses.Length == 0)
            throw new HttpRequestException(HttpRequestError.NameResolutionError, "Cannot resolve the host name.", new SocketException((int)SocketError.HostNotFound));
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // Connected to the very addresses that were checked.
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, cancel).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
