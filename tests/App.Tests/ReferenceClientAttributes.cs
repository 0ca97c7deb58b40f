namespace Easel.App.Tests;

/// <summary>A test that runs the model hub's own client: skipped, with the reason, where node or npm is missing or the package cannot be installed.</summary>
public sealed class ReferenceClientFactAttribute : FactAttribute
{
    public ReferenceClientFactAttribute()
    {
        if (ReferenceClient.UnavailableReason is { } reason)
            Skip = $"No reference-client test: {reason}.";
    }
}

/// <summary>A table of tests that run the model hub's own client: skipped, with the reason, as <see cref="ReferenceClientFactAttribute"/> is.</summary>
public sealed class ReferenceClientTheoryAttribute : TheoryAttribute
{
    public ReferenceClientTheoryAttribute()
    {
        if (ReferenceClient.UnavailableReason is { } reason)
            Skip = $"No reference-client test: {reason}.";
    }
}
