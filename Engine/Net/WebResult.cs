namespace Easel.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>The exchange ended with a status below 400 and the body was handled.</summary>
    Success,

    /// <summary>No complete answer: refused, reset, cut off, timed out, or a URL that cannot be sent.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,

    /// <summary>The answer arrived but the download handler could not process it (for example not a picture).</summary>
    DataProcessingError,
}
