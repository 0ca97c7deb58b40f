using System.Diagnostics;

namespace Easel.Engine.Tests;

/// <summary>
/// Makes the process's HTTP stack throw <c>thrown</c> while it sends a request to an address that
/// starts with a stated base: an observer of the stack's own diagnostics, which run inside the send.
/// Other requests (of tests running beside) go through untouched. Dispose ends it.
/// </summary>
internal sealed class HttpFault : IObserver<DiagnosticListener>, IObserver<KeyValuePair<string, object?>>, IDisposable
{
    private const string HttpListener = "HttpHandlerDiagnosticListener";
    private readonly Exception thrown;
    private readonly string addressBase;
    private readonly List<IDisposable> subscriptions = [];
    private readonly IDisposable allListeners;

    private HttpFault(Exception thrown, string addressBase)
    {
        this.thrown = thrown;
        this.addressBase = addressBase;
        allListeners = DiagnosticListener.AllListeners.Subscribe(this);
    }

    public static HttpFault Throw(Exception thrown, string addressBase) => new(thrown, addressBase);

    public void Dispose()
    {
        allListeners.Dispose();
        lock (subscriptions)
        {
            foreach (var subscription in subscriptions)
                subscription.Dispose();
            subscriptions.Clear();
        }
    }

    void IObserver<DiagnosticListener>.OnNext(DiagnosticListener listener)
    {
        if (listener.Name != HttpListener)
            return;
        lock (subscriptions)
            subscriptions.Add(listener.Subscribe(this, (_, request, _) => request is not HttpRequestMessage message || IsOurs(message)));
    }

    void IObserver<KeyValuePair<string, object?>>.OnNext(KeyValuePair<string, object?> value)
    {
        if (value.Key.EndsWith(".Start", StringComparison.Ordinal) && RequestOf(value.Value) is { } message && IsOurs(message))
            throw thrown;
    }

    private bool IsOurs(HttpRequestMessage message) =>
        message.RequestUri?.AbsoluteUri.StartsWith(addressBase, StringComparison.Ordinal) == true;

    // The start event carries an anonymous object with the request as its "Request" property.
    private static HttpRequestMessage? RequestOf(object? payload) =>
        payload?.GetType().GetProperty("Request")?.GetValue(payload) as HttpRequestMessage;

    void IObserver<DiagnosticListener>.OnCompleted()
    {
    }

    void IObserver<DiagnosticListener>.OnError(Exception error)
    {
    }

    void IObserver<KeyValuePair<string, object?>>.OnCompleted()
    {
    }

    void IObserver<KeyValuePair<string, object?>>.OnError(Exception error)
    {
    }
}
