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

    /// <summary>This reply with one more response header.</summary>
    public Reply WithHeader(string name, string value) => new HeadedReply(this, name, value);

    /// <summary>Writes this reply as the answer to <paramref name="context"/>'s request.</summary>
    public abstract Task WriteAsync(HttpContext context);

    private sealed record HeadedReply(Reply Inner, string Name, string Value) : Reply
    {
        public override Task WriteAsync(HttpContext context)
        {
            context.Response.Headers.Append(Name, Value);
            return Inner.WriteAsync(context);
        }
    }

    private sealed record BytesReply(int StatusCode, string ContentType, byte[] Body) : Reply
    {
        public override async Task WriteAsync(HttpContext context)
        {
            context.Response.StatusCode = StatusCode;
            context.Response.ContentType = ContentType;
            context.Response.ContentLength = Body.Length;
            await context.Response.Body.WriteAsync(Body, context.RequestAborted).ConfigureAwait(false);
        }
    }
}
