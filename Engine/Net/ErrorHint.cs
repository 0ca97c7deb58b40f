namespace Easel.Engine.Net;

/// <summary>
/// One plain hint for a person beside a failed exchange: what the failures met most often mean and
/// what to do, by the failure's kind (and status).
/// </summary>
public static class ErrorHint
{
    /// <summary>
    /// The hint for <paramref name="failure"/>, or null when its kind has none.
    /// <paramref name="hubTokenSetting"/> names the token's settings key when the failure comes from
    /// a model hub screen; without it the hint speaks of the service in general.
    /// </summary>
    public static string? For(WebFailure? failure, string? hubTokenSetting = null)
    {
        if (failure?.Hint is { } given)
            return given;
        var hub = hubTokenSetting is not null;
        return failure?.Kind switch
        {
            FailureKind.HttpStatus => failure.Status switch
            {
                401 or 403 when hub =>
                    $"The hub turned the access token away (missing or wrong): set {hubTokenSetting} in your settings file, or {Settings.EaselSettings.EnvironmentPrefix}{hubTokenSetting!.Replace(":", "__", StringComparison.Ordinal)} for one run.",
                401 or 403 => "The service turned the access key away (missing or wrong): check its key in the settings.",
                404 or 410 when hub => "The hub does not serve this model at that address.",
                404 or 410 => "The service has nothing at that address.",
                429 => "Too many requests for now: wait a little, then try again.",
                503 when hub => "The model is loading on the hub: try again in a minute.",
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
