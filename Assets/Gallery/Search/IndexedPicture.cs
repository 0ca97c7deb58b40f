using Easel.Assets.ModelScreens;

namespace Easel.Assets.Gallery.Search;

/// <summary>
/// What the search knows of one picture file: the size and write time it was read at (a change to
/// either reads it again) and the settings its notes give.
/// </summary>
public sealed record IndexedPicture(string Path, long Length, long StampTicks, PictureSettings? Settings)
{
    // Lower-cased once, so a search compares without allocating.
    internal string Words { get; } = Settings is null ? "" :
        string.Join('\n', Settings.Prompt, Settings.Options.NegativePrompt, Settings.Model, Settings.Provider, Settings.ProviderModel).ToLowerInvariant();
}
