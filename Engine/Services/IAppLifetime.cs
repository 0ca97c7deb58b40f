namespace Easel.Engine.Services;

/// <summary>Ends the app.</summary>
public interface IAppLifetime
{
    /// <summary>Asks the host to close the app after the current frame.</summary>
    void Quit();
}
