namespace Easel.Assets.Providers;

// A model as a provider names it ("fal-ai/flux/dev", "owner/name:VERSION"): it goes into a
// request's path on the router, so only letters, digits and "-", "_", ".", "/", ":" pass, with no
// empty or dot-only segment, so that it can reach no other path and no query.
public static class ProviderModelId
{
    public const int MaxLength = 200;

    public static bool IsValid(string? id) =>
        id is { Length: > 0 and <= MaxLength } && id.All(Allowed) && id.Split('/').All(IsSegment);

    /// <summary>An absolute path ("/a/b") made the same way.</summary>
    public static bool IsPath(string? path) =>
        path is { Length: > 1 and <= MaxLength * 2 } && path[0] == '/' && IsValid(path[1..]);

    private static bool Allowed(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/' or ':';

    private static bool IsSegment(string segment) => segment.Length > 0 && segment.Any(c => c != '.');
}
