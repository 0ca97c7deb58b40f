using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices;

/// <summary>How a loopback service answers one request.</summary>
public abstract record Reply
{
    /// <summary>A status with a body of bytes.</summary>
    public static Reply Bytes(byte[] body, string contentType, int status = 200) => new BytesReply(status, contentType, body);

    /// <summary>A status with a UTF-8 text body.</summary>
    public static Reply Text(string body, int status = 200, string contentType = "text/plain; charset=utf-8") =>
        new BytesReply(status, contentType, System.Text.Encoding.UTF8.GetBytes(body));

    /// <summary>A status with an empty body.</summary>
    public static Reply Status(int status) => new BytesReply(status, "text/plain", []);

    /// <summary>Waits, then answers as <paramref name="then"/> does.</summary>
    public static Reply Delayed(TimeSpan delay, Reply then) => new DelayedReply(delay, then);

    /// <summary>Promises <paramref name="body"/> in full but sends only its first half, then drops the connection.</summary>
    public static Reply CutOff(byte[] body) => new CutOffReply(body);

    /// <summary>
    /// A 200 with <paramref name="length"/> zero bytes made as they are sent (so any size costs the
    /// server no memory), with a declared length or, when <paramref name="declareLength"/> is false, chunked.
    /// </summary>
    public static Reply Zeros(long length, bool declareLength) => new ZerosReply(length, declareLength);

    /// <summary>This reply with one more response header.</summary>
    public Reply WithHeader(string name, string value) => new HeadedReply(this, name, value);

    internal abstract Task WriteAsync(HttpContext context);

    private sealed record HeadedReply(Reply Inner, string Name, string Value) : Reply
    {
        internal override Task WriteAsync(HttpContext context)
        {
            context.Response.Headers.Append(Name, Value);
            return Inner.WriteAsync(context);
        }
    }

    private sealed record BytesReply(int StatusCode, string ContentType, byte[] Body) : Reply
    {
        internal override async Task WriteAsync(HttpContext context)
        {
            context.Response.StatusCode = StatusCode;
            context.Response.ContentType = ContentType;
            context.Response.ContentLength = Body.Length;
            await context.Response.Body.WriteAsync(Body, context.RequestAborted).ConfigureAwait(false);
        }
    }

    private sealed record DelayedReply(TimeSpan Delay, Reply Then) : Reply
    {
        internal override async Task WriteAsync(HttpContext context)
        {
            try
            {
                await Task.Delay(Delay, context.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            await Then.WriteAsync(context).ConfigureAwait(false);
        }
    }

    private sealed record CutOffReply(byte[] Body) : Reply
    {
        internal override async Task WriteAsync(HttpContext context)
        {
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/octet-stream";
            context.Response.ContentLength = Body.Length;
            await context.Response.Body.WriteAsync(Body.AsMemory(0, Body.Length / 2), context.RequestAborted).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            context.Features.Get<IConnectionLifetimeFeature>()?.Abort();
            context.Abort();
        }
    }

    private sealed record ZerosReply(long Length, bool DeclareLength) : Reply
    {
        internal override async Task WriteAsync(HttpContext context)
        {
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/octet-stream";
            if (DeclareLength)
                context.Response.ContentLength = Length;
            var block = new byte[64 * 1024];
            try
            {
                for (var left = Length; left > 0; left -= block.Length)
                    await context.Response.Body.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, left)), context.RequestAborted).ConfigureAwait(false);
            }
            catch (Exception error) when (error is OperationCanceledException or IOException)
            {
                // The client stopped reading: nothing more to send.
            }
        }
    }
}
