using System.Globalization;
using System.Text.RegularExpressions;

namespace Easel.Assets.Providers;

/// <summary>
/// When a service that answered 429 lets a request through again, from its rate-limit headers in the
/// structured form the hub uses (<c>RateLimit: "api";r=0;t=37</c> and
/// <c>RateLimit-Policy: "fixed window";"api";q=500;w=300</c>), else from <c>Retry-After</c> in seconds.
/// </summary>
public sealed partial record RateLimit(int? WaitSeconds, int? Quota, int? WindowSeconds)
{
    private const int MostSeconds = 86400;

    public static RateLimit Of(WebRequest answer)
    {
        var wait = Parameter(answer.ResponseHeader("RateLimit"), "t") ?? Whole(answer.ResponseHeader("Retry-After"));
        var policy = answer.ResponseHeader("RateLimit-Policy");
        return new RateLimit(wait, Parameter(policy, "q"), Parameter(policy, "w"));
    }

    /// <summary>What to do, in one sentence: when to try again, and the allowance when it is known.</summary>
    public string Advice()
    {
        var allowance = Quota is { } quota && WindowSeconds is { } window ? $" (it allows {quota} requests each {Span(window)})" : "";
        return WaitSeconds is { } seconds
            ? $"Try again in {Span(Math.Max(seconds, 1))}{allowance}: tap Generate then; nothing is sent again by itself."
            : $"Wait a minute{allowance}, then tap Generate again; nothing is sent again by itself.";
    }

    private static string Span(int seconds) => seconds switch
    {
        < 120 => $"{seconds} s",
        < 7200 => $"{(seconds + 59) / 60} minutes",
        _ => $"{(seconds + 3599) / 3600} hours",
    };

    // The first item's parameter of that name: ;NAME=DIGITS.
    private static int? Parameter(string? field, string name)
    {
        if (field is null)
            return null;
        var match = ParameterPattern().Matches(field).FirstOrDefault(found => found.Groups[1].Value == name);
        return match is null ? null : Whole(match.Groups[2].Value);
    }

    private static int? Whole(string? text) =>
        long.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? (int)Math.Min(value, MostSeconds) : null;

    [GeneratedRegex(@";\s*([a-z]+)=([0-9]{1,12})\b")]
    private static partial Regex ParameterPattern();
}
