using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Easel.Engine.Core;
using Easel.Engine.Graphics;

namespace Easel.Engine.Net;

/// <summary>
/// Makes web requests and runs their exchanges over one HttpClient shared by the process. Every
/// exchange has a time limit (<see cref="Timeout"/>) and a size limit for its answer
/// (<see cref="MaxResponseBytes"/>); only http and https URLs are sent, and never a header that
/// holds a control character. Every exchange that is sent completes, whatever fails inside it.
/// </summary>
public sealed partial class Web
{
    // Redirects are followed here, one hop at a time, under the rule of Redirects.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
        AllowAutoRedirect = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // Addresses that a service's answer gave are fetched apart, each connection checked (see AnsweredAddress).
    private static readonly HttpClient AnsweredClient = new(AnsweredAddress.Handler())
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly MainThreadContext mainThread;
    private int inFlight;
    private int open;

    internal Web(MainThreadContext mainThread, TimeSpan timeout, long maxResponseBytes)
    {
        this.mainThread = mainThread;
        Timeout = timeout;
        MaxResponseBytes = maxResponseBytes;
    }

    /// <summary>How long an exchange may take in all before it ends as a connection error.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The most characters of a status line's reason phrase that an error text carries.</summary>
    public const int MaxReasonChars = 200;

    /// <summary>The longest response body accepted, in bytes; a longer one ends the exchange as a connection error.</summary>
    public long MaxResponseBytes { get; }

    /// <summary>How many exchanges are running; safe to read from any thread.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// How many requests made here are not disposed yet; safe to read from any thread. Requests left
    /// to the collector keep counting.
    /// </summary>
    public int OpenRequests => Volatile.Read(ref open);

    /// <summary>
    /// A form POST of <paramref name="form"/> with the form encoding and the content type
    /// "application/x-www-form-urlencoded". An empty form gives a POST with no body and no content type.
    /// </summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        var entries = form.ToList();
        return entries.Count == 0
            ? new WebRequest(this, "POST", url, null, null, false)
            : new WebRequest(this, "POST", url, FormEncoding.EncodeTable(entries), "application/x-www-form-urlencoded", false);
    }

    /// <summary>A request with any method whose response body is collected whole; set <see cref="WebRequest.UploadBody"/> to send one.</summary>
    public WebRequest Create(string method, string url) => new(this, method, url, null, null, false);

    /// <summary>A GET whose response is decoded into <see cref="WebRequest.Texture"/>.</summary>
    public WebRequest GetTexture(string url) => new(this, "GET", url, null, null, true);

    /// <summary>
    /// A GET of an address that the service at <paramref name="serviceBase"/> answered with, decoded into
    /// <see cref="WebRequest.Texture"/>. It is fetched only from the service's own host, or from a host
    /// that is not on this machine or a private network while the service is not there itself; otherwise
    /// it ends as a connection error whose one line names the refused host. Redirects are checked the same way.
    /// </summary>
    public WebRequest GetAnsweredTexture(string url, string serviceBase) =>
        new(this, "GET", url, null, null, true) { AnsweredBy = serviceBase };

    internal void Opened() => Interlocked.Increment(ref open);

    internal void Closed() => Interlocked.Decrement(ref open);

    /// <summary>
    /// Reads (parses, logs) an answer away from the main thread; counted in <see cref="InFlight"/>
    /// until the main thread has heard that it ended. Wait for it with <see cref="StepWait.For"/>.
    /// </summary>
    public Task<T> ReadAway<T>(Func<T> read)
    {
        Interlocked.Increment(ref inFlight);
        // It ends on the main thread, as an exchange does, so that a sequence resumes the frame after.
        var ended = new TaskCompletionSource<T>();
        _ = Task.Run(read).ContinueWith(reading => mainThread.Post(_ =>
        {
            Interlocked.Decrement(ref inFlight);
            if (reading.Exception is { } error)
                ended.SetException(error.InnerExceptions);
            else
                ended.SetResult(reading.Result);
        }, null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return ended.Task;
    }

    internal void Start(WebRequest request, CancellationToken abandon)
    {
        Interlocked.Increment(ref inFlight);
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await Exchange(request, abandon).ConfigureAwait(false);
            }
            catch (Exception error) when (error is ArgumentException or FormatException)
            {
                // A header or method the HTTP stack refuses: the exchange ends instead of hanging.
                outcome = Outcome.Failed(new WebFailure(FailureKind.NotSent, $"The request could not be sent: {error.Message}"));
            }
            catch (Exception error)
            {
                // Whatever else goes wrong, the exchange still ends, so that no sequence waits for ever.
                outcome = Outcome.Failed(new WebFailure(FailureKind.Broken, $"The exchange failed: {error.GetType().Name}."));
            }
            mainThread.Post(_ =>
            {
                Interlocked.Decrement(ref inFlight);
                request.Complete(outcome);
            }, null);
        }, CancellationToken.None);
    }

    private async Task<Outcome> Exchange(WebRequest request, CancellationToken abandon)
    {
        if (WebAddress.Problem(request.Url, out var uri) is { } notSendable)
            return Outcome.Failed(new WebFailure(FailureKind.BadAddress, notSendable));
        if (HeaderCheck.Problem(request.Headers) is { } refused)
            return Outcome.Failed(new WebFailure(FailureKind.BadHeader, refused));

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abandon);
        limit.CancelAfter(Timeout);
        var answerBegan = false;
        try
        {
            var client = Client;
            string? serviceHost = null;
            if (request.AnsweredBy is { } serviceBase)
            {
                if (!Uri.TryCreate(serviceBase, UriKind.Absolute, out var service) || service.Host.Length == 0)
                    return Outcome.Failed(new WebFailure(FailureKind.RefusedHost, $"The host {uri!.Host} is refused: the service's own address cannot be read."));
                serviceHost = service.Host;
                client = AnsweredClient;
            }
            var (target, method, withBody) = (uri!, request.Method, true);
            HttpResponseMessage response;
            for (var hop = 0; ; hop++)
            {
                using var message = BuildMessage(request, target, method, withBody);
                if (serviceHost is not null)
                    message.Options.Set(AnsweredAddress.ServiceHost, serviceHost);
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (client != Client || !Redirects.IsRedirect(code) || response.Headers.Location is not { } location)
                    break;
                response.Dispose();
                if (hop == Redirects.MaxHops)
                    return Outcome.Failed(new WebFailure(FailureKind.RefusedHost, $"The service sent the request on more than {Redirects.MaxHops} times; it was not followed further."));
                var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                if (Redirects.Refusal(target, next) is { } refusal)
                    return Outcome.Failed(new WebFailure(FailureKind.RefusedHost, refusal));
                if (!Redirects.KeepsMethod(code, method))
                    (method, withBody) = (method == "HEAD" ? "HEAD" : "GET", false);
                target = next;
            }
            using var answer = response;
            answerBegan = true;
            var body = await BoundedBody.ReadAsync(response.Content, MaxResponseBytes, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var contentType = response.Content.Headers.ContentType?.ToString() ?? "";
            var link = LinkOf(response);
            var headers = HeadersOf(response);
            if (status >= 400)
                return new Outcome(WebResult.ProtocolError, WebFailure.HttpStatus(status, response.ReasonPhrase ?? ""), status, body, contentType, Link: link, Headers: headers);
            if (request.DownloadsTexture)
            {
                var picture = ImageDecoder.TryDecode(body);
                return picture is null
                    ? new Outcome(WebResult.DataProcessingError, WebFailure.NotAPicture(body.Length, contentType), status, body, contentType, Headers: headers)
                    : new Outcome(WebResult.Success, null, status, body, contentType, picture, Headers: headers);
            }
            // Decoded here, away from the main thread, so that loading these bytes later is a hand-over.
            return new Outcome(WebResult.Success, null, status, body, contentType, ImageDecoder.TryDecode(body), link, headers);
        }
        catch (OperationCanceledException) when (!abandon.IsCancellationRequested)
        {
            return Outcome.Failed(WebFailure.TimedOut(Timeout));
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed(new WebFailure(FailureKind.Abandoned, "The request was disposed before it ended."));
        }
        catch (BoundedBody.TooLargeException error)
        {
            return Outcome.Failed(new WebFailure(FailureKind.TooLarge, error.Message));
        }
        catch (HttpRequestException error) when (error.InnerException is AnsweredAddress.RefusedException refusedHost)
        {
            return Outcome.Failed(new WebFailure(FailureKind.RefusedHost, refusedHost.Message));
        }
        catch (HttpRequestException error)
        {
            return Outcome.Failed(FailureOf(error, answerBegan));
        }
        catch (IOException error)
        {
            return Outcome.Failed(FailureOf(error, answerBegan));
        }
    }

    // A paged listing says where its next page is in "Link"; anything longer than this is not a page address.
    private const int MaxLinkLength = 8192;

    private static string LinkOf(HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues("Link", out var values))
            return "";
        var link = string.Join(", ", values);
        return link.Length <= MaxLinkLength ? link : "";
    }

    // The answer's own headers, bounded: a peer that sends thousands, or long ones, costs no more than this.
    private const int MaxHeaders = 64;
    private const int MaxHeaderChars = 1024;

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated.Concat(response.Content.Headers.NonValidated))
        {
            if (headers.Count == MaxHeaders)
                break;
            var value = string.Join(", ", values);
            if (value.Length <= MaxHeaderChars)
                headers.TryAdd(name, value);
        }
        return headers;
    }

    // The request to send to <paramref name="uri"/>; a hop after a redirect that turned it into a GET carries no body.
    private static HttpRequestMessage BuildMessage(WebRequest request, Uri uri, string method, bool withBody)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        message.Headers.UserAgent.ParseAdd("Easel/1.0");
        if (withBody && request.UploadBody is { } body)
        {
            message.Content = new ByteArrayContent(body);
            if (request.BodyContentType is { } contentType)
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        foreach (var (name, value) in request.Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    // The transport failed: a reset before any answer came is the peer breaking off; once the answer
    // began, the answer was cut off. Both keep the one error text; the kind tells them apart.
    private static WebFailure FailureOf(IOException error, bool answerBegan) =>
        !answerBegan && error.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset }
            ? WebFailure.CutOff() with { Kind = FailureKind.Reset }
            : WebFailure.CutOff();

    /// <summary>
    /// The failure an <see cref="HttpRequestException"/> stands for, with the error text the log gives
    /// it. <paramref name="answerBegan"/> says the answer's status line had come, so that a transport
    /// failure cut the answer off.
    /// </summary>
    internal static WebFailure FailureOf(HttpRequestException error, bool answerBegan = true)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (error.InnerException is SocketException socket)
        {
            return socket.SocketErrorCode switch
            {
                SocketError.ConnectionRefused => WebFailure.Refused(),
                SocketError.ConnectionReset => WebFailure.Reset(),
                SocketError.HostNotFound or SocketError.NoData => WebFailure.UnknownHost(),
                SocketError.TimedOut => WebFailure.NoConnectAnswer(),
                _ => new WebFailure(FailureKind.Unreachable, $"Cannot connect to the host: {socket.SocketErrorCode}."),
            };
        }
        if (error.InnerException is IOException transport)
            return FailureOf(transport, answerBegan);
        return error.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => WebFailure.UnknownHost(),
            HttpRequestError.ResponseEnded => WebFailure.CutOff(),
            HttpRequestError.SecureConnectionError => new WebFailure(FailureKind.SecureConnection, "The secure connection to the host failed."),
            HttpRequestError.InvalidResponse => WebFailure.NotHttp(),
            _ => new WebFailure(FailureKind.Unreachable, $"Connection error: {error.Message}"),
        };
    }
}
