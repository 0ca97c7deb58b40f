namespace Easel.Engine.Services;

/// <summary>What the gallery says at once about the user's permission.</summary>
public enum GalleryPermission
{
    /// <summary>The save goes ahead; the callback will run.</summary>
    Granted,

    /// <summary>The user refused: nothing is saved and the callback never runs.</summary>
    Denied,
}
