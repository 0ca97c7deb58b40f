using Easel.Assets.Providers;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// The model screen of a model found on the hub or kept in "Your models": the very screen of the
/// numbered ones, on the inference API, for the model handed to its scene (a "parameters" note
/// naming it, see <see cref="PictureSettings"/>) or given to <see cref="UseModel"/>. With a
/// <see cref="ProviderPicker"/> it asks the provider chosen there through the hub's router.
/// </summary>
public sealed class FoundModelScreen() : ModelScreen(ModelEndpoint.InferenceApi, "")
{
    public const string Scene = "FoundModel";

    public ProviderPicker? providers;

    /// <summary>What to hand the scene so that it opens on <paramref name="model"/>.</summary>
    public static string HandOffFor(string model) => SettingsNote.Write(new PictureSettings("", GenerationOptions.None, model));

    protected override ProviderRoute? Route => Exists(providers) ? providers.Route : null;

    protected override bool HasOtherProviders => Exists(providers) && providers.HasOthers;

    protected override string? CannotAsk => Exists(providers) ? providers.Unservable : null;

    // One found-model screen shows many models: each is remembered apart, and so is each provider it was opened for.
    protected override string? DefaultMemoryKey => $"{Scene} {Model} {openedFor}";

    protected override string? ProviderChoice
    {
        get => Exists(providers) ? providers.Choice : null;
        set
        {
            if (value is not null)
                UseProvider(value);
        }
    }

    private string openedFor = "";

    protected override void OnCreated()
    {
        base.OnCreated();
        if (World.Scenes.Current != Scene)
            return;
        openedFor = World.Scenes.HandOff is { } opened ? SettingsNote.Read(opened)?.Provider ?? "" : "";
        if (World.Scenes.HandOff is { } handed && !UseModel(SettingsNote.Read(handed)?.Model ?? ""))
            Log.Error("Error: the model handed to this screen is not a hub model's id (owner/name).", "The model handed to this screen is not a hub model's id (owner/name).");
        if (World.Scenes.FindActive("Title")?.Get<Label>() is { } title)
            title.Text = Model.Length > 0 ? Model : "No model";
    }

    /// <summary>Asks <paramref name="model"/> ("owner/name") from now on; false, changing nothing, when that is not a hub model's id.</summary>
    public bool UseModel(string model)
    {
        if (!HubModelId.IsValid(model))
            return false;
        PointAt("/models/" + model);
        if (Exists(providers))
            providers.Look(model);
        return true;
    }

    /// <summary>Asks <paramref name="provider"/> ("auto" or a provider's name) from now on; false without a picker or for a provider Easel cannot ask.</summary>
    public bool UseProvider(string provider) => Exists(providers) && providers.Use(provider);
}
