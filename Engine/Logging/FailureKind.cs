namespace Easel.Engine.Logging;

/// <summary>What went wrong, decided where it went wrong; the words and hints a person gets follow from it.</summary>
public enum FailureKind
{
    /// <summary>None of the kinds below: an error of the app itself, say, told in its own words.</summary>
    Other,

    /// <summary>Nothing accepted the connection at the address.</summary>
    Refused,

    /// <summary>No complete answer within the time limit, or no answer to the connection at all.</summary>
    TimedOut,

    /// <summary>The peer reset the connection.</summary>
    Reset,

    /// <summary>The answer was cut off before its end.</summary>
    CutOff,

    /// <summary>The answer is larger than the size limit.</summary>
    TooLarge,

    /// <summary>The service answered with a status of 400 or more (<see cref="WebFailure.Status"/>).</summary>
    HttpStatus,

    /// <summary>The answer should have been a PNG or JPEG picture and is not.</summary>
    NotAPicture,

    /// <summary>A header that HTTP does not allow, so the request was never sent.</summary>
    BadHeader,

    /// <summary>The answer could not be read: not valid HTTP, or not the JSON that was expected.</summary>
    ParseError,

    /// <summary>The host name is unknown.</summary>
    UnknownHost,

    /// <summary>The host could not be reached for another reason (no route, say).</summary>
    Unreachable,

    /// <summary>The secure connection to the host failed.</summary>
    SecureConnection,

    /// <summary>The address is not one that can be requested (no http or https, unreadable).</summary>
    BadAddress,

    /// <summary>An address an answer gave is on a host the app does not fetch from.</summary>
    RefusedHost,

    /// <summary>The HTTP stack refused to send the request (a method or header it cannot take).</summary>
    NotSent,

    /// <summary>The exchange broke in an unforeseen way before an answer came.</summary>
    Broken,

    /// <summary>The request was disposed while its exchange ran.</summary>
    Abandoned,
}
