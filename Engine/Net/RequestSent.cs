using Easel.Engine.Core;

namespace Easel.Engine.Net;

/// <summary>The wait that <see cref="WebRequest.Send"/> returns: done once the exchange has ended.</summary>
public sealed class RequestSent : StepWait
{
    internal RequestSent(WebRequest request) => Request = request;

    /// <summary>The request being waited for.</summary>
    public WebRequest Request { get; }

    /// <inheritdoc />
    public override bool IsDone => Request.IsDone;
}
