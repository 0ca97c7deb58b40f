using Easel.Engine.Settings;

namespace Easel.Engine.Net;

/// <summary>
/// Reads a response body whole, but never more than a limit: a longer answer is refused as soon as
/// it is known to be longer, so memory stays within the limit whatever the peer sends. Safe on any thread.
/// </summary>
public static class BoundedBody
{
    private const int ChunkBytes = 1 << 20;

    // What a copy reads at a time: under the large-object size, so that a copy allocates no 1 MB array
    // per answer, and the socket (which holds on to the last buffer it read into while its connection
    // idles in the pool) keeps no more than this.
    private const int CopyBytes = 64 * 1024;

    /// <summary>The answer is longer than the limit; its message is one line that names the limit and its setting.</summary>
    public sealed class TooLargeException(long limit) : Exception($"The answer is larger than the limit of {Describe(limit)} (setting {EngineSettings.WebMaxResponseMiB.Key}).");

    /// <summary>
    /// The whole body of <paramref name="content"/>, at most <paramref name="limit"/> bytes; throws
    /// <see cref="TooLargeException"/> beyond it and <see cref="IOException"/> when the body is cut short.
    /// </summary>
    public static async Task<byte[]> ReadAsync(HttpContent content, long limit, CancellationToken cancel)
    {
        var declared = content.Headers.ContentLength;
        if (declared > limit)
            throw new TooLargeException(limit);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        if (declared is { } length)
        {
            var body = GC.AllocateUninitializedArray<byte>((int)length);
            var filled = 0;
            while (filled < body.Length)
            {
                var read = await stream.ReadAsync(body.AsMemory(filled), cancel).ConfigureAwait(false);
                if (read == 0)
                    throw new IOException("The body ended before its declared length.");
                filled += read;
            }
            // A peer that sends more than it declared is not believed either.
            if (await stream.ReadAsync(new byte[1], cancel).ConfigureAwait(false) != 0)
                throw new IOException("The body ran past its declared length.");
            return body;
        }
        return await ReadChunkedAsync(stream, limit, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Copies the body of <paramref name="content"/> to <paramref name="target"/>, at most
    /// <paramref name="limit"/> bytes; throws <see cref="TooLargeException"/> as soon as it is known
    /// to be longer, having kept nothing of its own.
    /// </summary>
    public static async Task CopyAsync(HttpContent content, Stream target, long limit, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > limit)
            throw new TooLargeException(limit);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var chunk = new byte[Math.Min(CopyBytes, limit + 1)];
        long total = 0;
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > limit)
                throw new TooLargeException(limit);
            await target.WriteAsync(chunk.AsMemory(0, read), cancel).ConfigureAwait(false);
        }
    }

    // No declared length: collect chunks of a fixed size (no doubling buffer), then join them once.
    private static async Task<byte[]> ReadChunkedAsync(Stream stream, long limit, CancellationToken cancel)
    {
        var chunks = new List<byte[]>();
        long total = 0;
        var last = 0;
        while (true)
        {
            if (chunks.Count == 0 || last == ChunkBytes)
            {
                chunks.Add(GC.AllocateUninitializedArray<byte>(ChunkBytes));
                last = 0;
            }
            var read = await stream.ReadAsync(chunks[^1].AsMemory(last), cancel).ConfigureAwait(false);
            if (read == 0)
                break;
            last += read;
            total += read;
            if (total > limit)
                throw new TooLargeException(limit);
        }
        var body = GC.AllocateUninitializedArray<byte>((int)total);
        var at = 0;
        for (var i = 0; i < chunks.Count; i++)
        {
            var count = i == chunks.Count - 1 ? last : ChunkBytes;
            chunks[i].AsSpan(0, count).CopyTo(body.AsSpan(at));
            at += count;
        }
        return body;
    }

    private static string Describe(long bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";
}
