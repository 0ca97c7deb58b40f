using System.Globalization;

namespace Easel.Engine.Net;

/// <summary>
/// One plain hint for a person beside a failed exchange's log line: what the answers met most
/// often mean and what to do. Read from the error texts that <see cref="Web"/> writes.
/// </summary>
public static class ErrorHint
{
    private const string Refused = "connection was refused";

    /// <summary>
    /// The hint for <paramref name="line"/>, or null when it is not a failure that has one.
    /// <paramref name="hubTokenSetting"/> names the token's settings key when the line comes from a
    /// model hub screen; without it the hint speaks of the service in general.
    /// </summary>
    public static string? For(string line, string? hubTokenSetting = null)
    {
        ArgumentNullException.ThrowIfNull(line);
        var hub = hubTokenSetting is not null;
        if (Status(line) is { } status)
        {
            return status switch
            {
                401 or 403 when hub =>
                    $"The hub turned the access token away (missing or wrong): set {hubTokenSetting} in your settings file, or EASEL_{hubTokenSetting!.Replace(":", "__", StringComparison.Ordinal)} for one run.",
                401 or 403 => "The service turned the access key away (missing or wrong): check its key in the settings.",
                404 or 410 when hub => "The hub does not serve this model at that address.",
                404 or 410 => "The service has nothing at that address.",
                429 => "Too many requests for now: wait a little, then try again.",
                503 when hub => "The model is loading on the hub: try again in a minute.",
                503 => "The service is busy or starting: try again in a minute.",
                _ => null,
            };
        }
        if (line.Contains(Refused, StringComparison.Ordinal))
            return "Nothing answers at the service's address: check the address in the settings and that the service runs.";
        if (line.Contains("No complete answer within", StringComparison.Ordinal) || line.Contains("it did not answer", StringComparison.Ordinal))
            return "No answer in time: the service may be busy; try again later.";
        return null;
    }

    /// <summary>
    /// True when the hint for <paramref name="line"/> sends a person to a setting (a key turned away,
    /// an address where nothing answers), so that a way to the settings belongs beside it.
    /// </summary>
    public static bool PointsToSettings(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        return Status(line) is { } status ? status is 401 or 403 : line.Contains(Refused, StringComparison.Ordinal);
    }

    // The status after the first "HTTP/1.1 404"-like mark, read by hand: hints are made for the start-up
    // notices too, and a regular expression would load its library for this alone.
    private static int? Status(string line)
    {
        const string Mark = "HTTP/";
        for (var at = line.IndexOf(Mark, StringComparison.Ordinal); at >= 0; at = line.IndexOf(Mark, at + 1, StringComparison.Ordinal))
        {
            if (at > 0 && IsWordCharacter(line[at - 1]))
                continue;
            var next = at + Mark.Length;
            if (!IsDigitAt(line, next))
                continue;
            next++;
            if (next < line.Length && line[next] == '.' && IsDigitAt(line, next + 1))
                next += 2;
            if (next >= line.Length || line[next] != ' ' || !IsDigitAt(line, next + 1) || !IsDigitAt(line, next + 2) || !IsDigitAt(line, next + 3))
                continue;
            if (next + 4 < line.Length && IsWordCharacter(line[next + 4]))
                continue;
            return int.Parse(line.AsSpan(next + 1, 3), CultureInfo.InvariantCulture);
        }
        return PlatformStatus(line);
    }

    // The HTTP client's own wording, for the screen that uses it directly (MeinaMix).
    private static int? PlatformStatus(string line)
    {
        const string Mark = "status code does not indicate success: ";
        var at = line.IndexOf(Mark, StringComparison.Ordinal) + Mark.Length;
        if (at < Mark.Length || !IsDigitAt(line, at) || !IsDigitAt(line, at + 1) || !IsDigitAt(line, at + 2) || (at + 3 < line.Length && IsWordCharacter(line[at + 3])))
            return null;
        return int.Parse(line.AsSpan(at, 3), CultureInfo.InvariantCulture);
    }

    private static bool IsDigitAt(string line, int index) => index < line.Length && char.IsAsciiDigit(line[index]);

    private static bool IsWordCharacter(char c) => char.IsLetterOrDigit(c) || c == '_';
}
