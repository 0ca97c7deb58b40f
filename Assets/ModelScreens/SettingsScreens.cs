using Easel.Assets.Prompts;
using Easel.Engine.Core;

namespace Easel.Assets.ModelScreens;

/// <summary>Opens the screen of a picture's model with the settings it was made with, wherever they come from.</summary>
public static class SettingsScreens
{
    // The numbered screen of the model, else the found-model screen for any hub model's id; a picture
    // from a provider behind the router goes back to that provider, which only the found-model screen asks.
    public static string? ScreenFor(string model, string provider) =>
        (provider.Length == 0 ? ModelCatalogue.ByModel(model)?.Scene : null) ?? (HubModelId.IsValid(model) ? FoundModelScreen.Scene : null);

    /// <summary>Loads the screen with the prompt in its field and the options filled in; false, changing nothing, when no screen asks that model.</summary>
    public static bool Open(World world, PictureSettings settings)
    {
        if (ScreenFor(settings.Model, settings.Provider) is not { } scene)
            return false;
        PromptHistory.Of(world).HandOff(scene, settings.Prompt);
        world.Scenes.Load(scene, SettingsNote.Write(settings));
        return true;
    }
}
