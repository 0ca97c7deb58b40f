namespace Easel.Engine.Core;

// One wording for every error that escapes a piece of work.
internal static class Failure
{
    public static string Describe(Behaviour? owner, string work, Exception error)
    {
        var where = owner is null ? work : $"{owner.GetType().Name} on '{owner.Object?.Name}', {work}";
        return $"{where}: {error.GetType().Name}: {error.Message}";
    }
}
