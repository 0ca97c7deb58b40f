using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Easel.Engine.Net;

/// <summary>
/// A one-shot HTTP peer on 127.0.0.1: it takes one connection, reads the request's head and body,
/// answers with the given bytes and closes. Only for the warm-up, which must reach nothing outside
/// this process; it understands just enough HTTP/1.1 for the shared client's own requests.
/// </summary>
internal sealed class LoopbackAnswer : IDisposable
{
    private const int MaxRequestBytes = 64 * 1024;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LoopbackAnswer() => listener.Start(1);

    /// <summary>The address to send the one request to.</summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/warm-up";

    /// <summary>Answers the first request that arrives with <paramref name="body"/> as <paramref name="contentType"/>.</summary>
    public async Task AnswerOnceAsync(byte[] body, string contentType, CancellationToken cancel)
    {
        using var client = await listener.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
        var stream = client.GetStream();
        await SkipRequestAsync(stream, cancel).ConfigureAwait(false);
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, cancel).ConfigureAwait(false);
        await stream.WriteAsync(body, cancel).ConfigureAwait(false);
    }

    public void Dispose() => listener.Dispose();

    // Reads up to the end of the head, then as many body bytes as it declares.
    private static async Task SkipRequestAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxRequestBytes];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), cancel).ConfigureAwait(false);
            if (read == 0)
                return;
            filled += read;
            var text = Encoding.ASCII.GetString(buffer, 0, filled);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0)
                continue;
            var declared = ContentLength(text[..end]);
            if (filled >= end + 4 + declared)
                return;
        }
    }

    private static int ContentLength(string head)
    {
        foreach (var line in head.Split("\r\n"))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(line[(colon + 1)..].Trim(), out var length))
                return length;
        }
        return 0;
    }
}
