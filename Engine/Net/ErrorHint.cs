namespace Easel.Engine.Net;

/// <summary>
/// One plain hint for a person beside a failed exchange: what the failures met most often mean and
/// what to do, by the failure's kind (and status).
/// </summary>
public static class ErrorHint
{
    /// <summary>The hint for <paramref name="failure"/>, or null when its kind has none; it speaks of the service in general.</summary>
    public static string? For(WebFailure? failure)
    {
        if (failure?.Hint is { } given)
            return given;
        return failure?.Kind switch
        {
            FailureKind.HttpStatus => failure.Status switch
            {
                401 or 403 => "The service turned the access key away (missing or wrong): check its key in the settings.",
                404 or 410 => "The service has nothing at that address.",
                429 => "Too many requests for now: wait a little, then try again.",
                503 => "The service is busy or starting: try again in a minute.",
                _ => null,
            },
            FailureKind.Refused => "Nothing answers at the service's address: check the address in the settings and that the service runs.",
            FailureKind.TimedOut => "No answer in time: the service may be busy; try again later.",
            _ => null,
        };
    }

    /// <summary>
    /// True when the hint for <paramref name="failure"/> sends a person to a setting (a key turned
    /// away, an address where nothing answers), so that a way to the settings belongs beside it.
    /// </summary>
    public static bool PointsToSettings(WebFailure? failure) =>
        failure is { Kind: FailureKind.Refused } or { Kind: FailureKind.HttpStatus, Status: 401 or 403 };
}
