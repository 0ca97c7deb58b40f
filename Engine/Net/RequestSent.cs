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

    /// <summary>
    /// The same wait, not counted among the exchanges the screen waits for: for a small read in the
    /// background that no picture waits on, so that no busy mark shows for it.
    /// </summary>
    public StepWait InBackground() => new Background(this);

    private sealed class Background(RequestSent sent) : StepWait
    {
        public override bool IsDone => sent.IsDone;
    }
}
