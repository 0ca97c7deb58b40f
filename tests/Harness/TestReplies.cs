using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace Easel.Testing;

/// <summary>Replies no service gives on purpose, for tests that answer in a stand-in's place.</summary>
public static class TestReplies
{
    extension(Reply)
    {
        /// <summary>Waits, then answers as <paramref name="then"/> does.</summary>
        public static Reply Delayed(TimeSpan delay, Reply then) => new DelayedReply(delay, then);

        /// <summary>Promises <paramref name="body"/> in full but sends only its first half, then drops the connection.</summary>
        public static Reply CutOff(byte[] body) => new CutOffReply(body);

        /// <summary>
        /// A 200 with <paramref name="length"/> zero bytes made as they are sent (so any size costs the
        /// server no memory), with a declared length or, when <paramref name="declareLength"/> is false, chunked.
        /// </summary>
        public static Reply Zeros(long length, bool declareLength) => new ZerosReply(length, declareLength);
    }

    extension(ModelHubServer)
    {
        /// <summary>What the hub answers while a model is loading: 503 with the model's name and <paramref name="estimatedSeconds"/> as <c>estimated_time</c>.</summary>
        public static Reply Loading(string model, double estimatedSeconds) =>
            Reply.Text(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["error"] = $"Model {model} is currently loading",
                ["estimated_time"] = estimatedSeconds,
            }), 503, "application/json");
    }

    private sealed record DelayedReply(TimeSpan Delay, Reply Then) : Reply
    {
        public override async Task WriteAsync(HttpContext context)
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
        public override async Task WriteAsync(HttpContext context)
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
        public override async Task WriteAsync(HttpContext context)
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
