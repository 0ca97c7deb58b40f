using System.Text;
using Easel.Engine.Graphics;

namespace Easel.Engine.Net;

/// <summary>
/// One HTTP exchange. Made by <see cref="Web"/>; headers and the upload body may be set until
/// <see cref="Send"/>. The exchange runs off the main thread; its outcome lands on the main thread
/// during a frame, and a step sequence that yielded the <see cref="RequestSent"/> resumes on the
/// frame after. Disposing abandons an exchange still running.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly Web web;
    private readonly List<KeyValuePair<string, string>> headers = [];
    private readonly CancellationTokenSource abandon = new();
    private byte[]? uploadBody;
    private string? text;
    private IReadOnlyDictionary<string, string> responseHeaders = new Dictionary<string, string>();
    private bool sent;
    private bool disposed;

    internal WebRequest(Web web, string method, string url, byte[]? uploadBody, string? bodyContentType, bool downloadsTexture)
    {
        this.web = web;
        Method = method;
        Url = url;
        this.uploadBody = uploadBody;
        BodyContentType = bodyContentType;
        DownloadsTexture = downloadsTexture;
        web.Opened();
    }

    /// <summary>The HTTP method.</summary>
    public string Method { get; }

    // The base of the service whose answer gave this address; null for an address of our own.
    internal string? AnsweredBy { get; init; }

    /// <summary>The target, sent unchanged (query included).</summary>
    public string Url { get; }

    /// <summary>Raw bytes sent as the body; it declares no content type of its own.</summary>
    public byte[]? UploadBody
    {
        get => uploadBody;
        set
        {
            ThrowIfSent();
            uploadBody = value;
            BodyContentType = null;
        }
    }

    /// <summary>The headers set so far, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    /// <summary>True once the outcome is known (on the main thread).</summary>
    public bool IsDone { get; private set; }

    /// <summary>How the exchange ended; <see cref="WebResult.InProgress"/> until then.</summary>
    public WebResult Result { get; private set; }

    /// <summary>What went wrong, in words; empty on success.</summary>
    public string Error => Failure?.Error ?? "";

    /// <summary>How the exchange failed, with its kind; null on success and until it ends.</summary>
    public WebFailure? Failure { get; private set; }

    /// <summary>The HTTP status, or 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>
    /// The whole response body (also on a protocol error); empty when none arrived, and for a texture
    /// download whose picture decoded (see <see cref="Texture"/>), whose bytes are let go at once.
    /// </summary>
    public byte[] ResponseBytes { get; private set; } = [];

    /// <summary>The content type the answer declared, for example "image/png"; empty when it declared none.</summary>
    public string ResponseContentType { get; private set; } = "";

    /// <summary>
    /// Words for an answer that should have been a picture and did not decode: its size and content
    /// type, never its content. For example "The answer is not a PNG or JPEG picture (57 bytes, text/html)."
    /// </summary>
    public string NotAPictureError => NotAPictureFailure.Error;

    /// <summary>The failure of an answer that should have been a picture and did not decode (see <see cref="NotAPictureError"/>).</summary>
    public WebFailure NotAPictureFailure => WebFailure.NotAPicture(ResponseBytes.Length, ResponseContentType);

    /// <summary>The answer's "Link" header (all its values, joined by ", "), or empty when it sent none or one longer than 8192 characters.</summary>
    public string ResponseLink { get; private set; } = "";

    /// <summary>
    /// A header of the answer (all its values joined by ", "), or null when it sent none. At most 64
    /// headers are kept, and none longer than 1024 characters.
    /// </summary>
    public string? ResponseHeader(string name) => responseHeaders.GetValueOrDefault(name);

    /// <summary>The response body read as UTF-8.</summary>
    public string ResponseText => text ??= Encoding.UTF8.GetString(ResponseBytes);

    /// <summary>
    /// For an answer that is a PNG or JPEG picture (and not a texture download): the picture, decoded
    /// off the main thread, for <see cref="Texture.LoadImage(byte[], DecodedPicture?)"/> of
    /// <see cref="ResponseBytes"/> to take over; null otherwise. Kept until taken or disposed.
    /// </summary>
    public DecodedPicture? ResponsePicture { get; private set; }

    /// <summary>For a texture download: the picture, or the placeholder when the body was not one.</summary>
    public Texture? Texture { get; private set; }

    internal string? BodyContentType { get; private set; }

    internal bool DownloadsTexture { get; }

    /// <summary>Sets a request header, replacing one of the same name. Only before <see cref="Send"/>.</summary>
    public void SetHeader(string name, string value)
    {
        ThrowIfSent();
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value));
    }

    /// <summary>Starts the exchange and returns the wait for a step sequence to yield.</summary>
    public RequestSent Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ThrowIfSent();
        sent = true;
        web.Start(this, abandon.Token);
        return new RequestSent(this);
    }

    /// <summary>Releases the request; an exchange still running is abandoned and never completes.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        ResponsePicture = null;
        web.Closed();
        abandon.Cancel();
        abandon.Dispose();
    }

    // Main thread, during a frame.
    internal void Complete(Outcome outcome)
    {
        if (disposed)
            return;
        try
        {
            Result = outcome.Result;
            Failure = outcome.Failure;
            StatusCode = outcome.Status;
            ResponseContentType = outcome.ContentType;
            ResponseLink = outcome.Link;
            responseHeaders = outcome.Headers ?? responseHeaders;
            if (DownloadsTexture && outcome.Result is WebResult.Success)
            {
                // The picture is all a texture download is for: its bytes go now, not with the request.
                Texture = Graphics.Texture.FromDecoded(outcome.Picture);
                Core.ReleasedMemory.Note(outcome.Body.Length);
                return;
            }
            ResponseBytes = outcome.Body;
            if (DownloadsTexture && outcome.Result is WebResult.DataProcessingError)
                Texture = Graphics.Texture.FromDecoded(outcome.Picture);
            else if (outcome.Picture is { } picture)
                ResponsePicture = new DecodedPicture(outcome.Body, picture);
        }
        finally
        {
            // Done whatever happened above, so that the sequence waiting for it resumes.
            IsDone = true;
        }
    }

    private void ThrowIfSent()
    {
        if (sent)
            throw new InvalidOperationException("The request has been sent; it can no longer be changed.");
    }
}
