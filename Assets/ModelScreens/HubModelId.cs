namespace Easel.Assets.ModelScreens;

// A model's id on the hub, "owner/name": each part letters, digits, "-", "_" and "." (not only
// dots), at most 96 characters. Only such an id goes into a request's path, so text from a listing
// or a picture's note can never reach another path or a query.
public static class HubModelId
{
    public const int MaxPartLength = 96;

    public static bool IsValid(string? id) =>
        id?.Split('/') is [var owner, var name] && IsPart(owner) && IsPart(name);

    private static bool IsPart(string part) =>
        part.Length is > 0 and <= MaxPartLength
        && part.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
        && part.Any(c => c != '.');
}
