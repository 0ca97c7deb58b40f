using System.Net;
using Easel.Engine.Net;

namespace Easel.Engine.Tests;

// Where a service's answer may send a download: the host and its addresses against the service's.
public class AnsweredAddressTests
{
    [Theory]
    // The service's own host is always fetched, wherever it is.
    [InlineData("127.0.0.1", "127.0.0.1", "127.0.0.1", "127.0.0.1", null)]
    [InlineData("Pictures.Example.com", "203.0.113.9", "pictures.example.com.", "203.0.113.9", null)]
    [InlineData("[::1]", "::1", "::1", "::1", null)]
    [InlineData("10.1.2.3", "10.1.2.3", "10.1.2.3", "10.1.2.3", null)]
    // A public service may send us to other public hosts.
    [InlineData("cdn.example.net", "198.51.100.7", "api.example.com", "203.0.113.9", null)]
    [InlineData("cdn.example.net", "2001:db8::7", "api.example.com", "203.0.113.9", null)]
    // ... but not to this machine or a private network, by literal or by name.
    [InlineData("127.0.0.1", "127.0.0.1", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("localhost", "127.0.0.1,::1", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("169.254.169.254", "169.254.169.254", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("router", "192.168.1.1", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("intranet", "172.20.0.5", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("carrier", "100.64.0.1", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("zero", "0.0.0.0", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("mapped", "::ffff:10.0.0.1", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("link", "fe80::1", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("unique", "fd00::1", "api.example.com", "203.0.113.9", "it is on this machine")]
    // One private address among public ones is enough to refuse.
    [InlineData("split", "198.51.100.7,10.0.0.1", "api.example.com", "203.0.113.9", "it is on this machine")]
    [InlineData("nowhere", "", "api.example.com", "203.0.113.9", "it has no address")]
    // A service on this machine or a private network sends us only to its own host.
    [InlineData("localhost", "127.0.0.1", "127.0.0.1", "127.0.0.1", "the service is on this machine")]
    [InlineData("cdn.example.net", "198.51.100.7", "127.0.0.1", "127.0.0.1", "the service is on this machine")]
    [InlineData("cdn.example.net", "198.51.100.7", "lan-box", "192.168.0.2", "the service is on this machine")]
    // Near misses of the border stay public.
    [InlineData("edge", "172.32.0.1", "api.example.com", "203.0.113.9", null)]
    [InlineData("edge", "100.128.0.1", "api.example.com", "203.0.113.9", null)]
    [InlineData("edge", "11.0.0.1", "api.example.com", "203.0.113.9", null)]
    public void AnAddressIsFetchedOnlyWhereTheServiceMaySendUs(string host, string hostAddresses, string serviceHost, string serviceAddresses, string? refusal)
    {
        static IPAddress[] Parse(string list) => list.Length == 0 ? [] : [.. list.Split(',').Select(IPAddress.Parse)];

        var said = AnsweredAddress.Refusal(host, Parse(hostAddresses), serviceHost, Parse(serviceAddresses));

        if (refusal is null)
        {
            Assert.Null(said);
            return;
        }
        Assert.NotNull(said);
        Assert.StartsWith($"The host {host} is refused: ", said, StringComparison.Ordinal);
        Assert.Contains(refusal, said, StringComparison.Ordinal);
    }
}
