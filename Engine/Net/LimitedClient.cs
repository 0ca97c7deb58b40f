using System.Net;
using Easel.Engine.Core;

namespace Easel.Engine.Net;

/// <summary>
/// An HttpClient for a component that keeps one of its own (class-wide), already held to the
/// engine's limits: each request it sends from a component's wait (see <see cref="Behaviour"/>'s
/// <c>StartWaiting</c>) ends after the time limit of that component's world
/// (<see cref="Web.Timeout"/>, answer included) with a <see cref="TimeoutException"/>, its answer
/// is read at most up to <see cref="Web.MaxResponseBytes"/> (beyond it a
/// <see cref="BoundedBody.TooLargeException"/>), and a person's Cancel of the wait ends it as a
/// cancellation. A request sent outside a component's wait is refused with an
/// <see cref="InvalidOperationException"/>, as it has no world to take limits from. Safe on any thread.
/// </summary>
public static class LimitedClient
{
    /// <summary>A new client; the HttpClient's own time limit is off, the engine's governs.</summary>
    public static HttpClient Create() => new(new LimitsHandler(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    }))
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private sealed class LimitsHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var wait = ExchangeWait.Current
                ?? throw new InvalidOperationException("A request of the limited client is sent from a component's wait (StartWaiting), whose world sets its limits.");
            var web = wait.Owner.Object.World.Web;
            var (timeout, maxBytes) = (web.Timeout, web.MaxResponseBytes);
            var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel, wait.Cancelled);
            limit.CancelAfter(timeout);
            HttpResponseMessage response;
            try
            {
                response = await base.SendAsync(request, limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException error) when (TimedOut(limit, cancel, wait))
            {
                limit.Dispose();
                throw new TimeoutException(WebFailure.TimedOut(timeout).Error, error);
            }
            catch
            {
                limit.Dispose();
                throw;
            }
            response.Content = new LimitedContent(response.Content, maxBytes, timeout, limit, () => TimedOut(limit, cancel, wait));
            return response;
        }

        private static bool TimedOut(CancellationTokenSource limit, CancellationToken cancel, ExchangeWait wait) =>
            limit.IsCancellationRequested && !cancel.IsCancellationRequested && !wait.Cancelled.IsCancellationRequested;
    }

    // The answer's body, read within the size limit and before the time limit runs out; owns the limit's token source.
    private sealed class LimitedContent : HttpContent
    {
        private readonly HttpContent inner;
        private readonly long maxBytes;
        private readonly TimeSpan timeout;
        private readonly CancellationTokenSource limit;
        private readonly Func<bool> timedOut;

        public LimitedContent(HttpContent inner, long maxBytes, TimeSpan timeout, CancellationTokenSource limit, Func<bool> timedOut)
        {
            this.inner = inner;
            this.maxBytes = maxBytes;
            this.timeout = timeout;
            this.limit = limit;
            this.timedOut = timedOut;
            // The length comes from TryComputeLength, within the limit only.
            foreach (var header in inner.Headers)
            {
                if (!header.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, limit.Token);
            try
            {
                await BoundedBody.CopyAsync(inner, stream, maxBytes, both.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException error) when (timedOut())
            {
                throw new TimeoutException(WebFailure.TimedOut(timeout).Error, error);
            }
        }

        // A length over the limit is not given: buffering would make room for it before the copy refuses it.
        protected override bool TryComputeLength(out long length)
        {
            length = inner.Headers.ContentLength ?? 0;
            return inner.Headers.ContentLength <= maxBytes;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                limit.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
