namespace Easel.Engine.Services;

/// <summary>Opens a URL with the system's handler for its scheme.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the handler; the outcome is not reported.</summary>
    void Open(string url);
}
