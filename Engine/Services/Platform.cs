namespace Easel.Engine.Services;

/// <summary>The services a host provides to the world; a test passes its own.</summary>
public sealed class Platform
{
    /// <summary>The advertising service.</summary>
    public required IAdverts Adverts { get; init; }

    /// <summary>The photo gallery.</summary>
    public required IGallery Gallery { get; init; }

    /// <summary>Opens URLs.</summary>
    public required IUrlOpener Urls { get; init; }

    /// <summary>Quits the app.</summary>
    public required IAppLifetime App { get; init; }

    /// <summary>The clipboard that copy, cut and paste use; one of the app's own unless the host gives the system's.</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>The trash; none unless the host gives one.</summary>
    public ITrash Trash { get; init; } = new NoTrash();
}
