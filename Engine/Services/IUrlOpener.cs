namespace Easel.Engine.Services;

/// <summary>Opens a URL with the system's handler for its scheme.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the handler; the outcome is not reported.</summary>
    void Open(string url);

    /// <summary>Whether this platform has a handler for <paramref name="url"/>; false lets a screen say so rather than seem to ignore a tap.</summary>
    bool CanOpen(string url) => true;
}
