namespace Easel.Assets.ModelScreens;

/// <summary>
/// The model screen of a model found on the hub or kept in "Your models": the very screen of the
/// numbered ones, on the inference API, for the model handed to its scene (a "parameters" note
/// naming it, see <see cref="PictureSettings"/>) or given to <see cref="UseModel"/>.
/// </summary>
public sealed class FoundModelScreen() : ModelScreen(ModelEndpoint.InferenceApi, "")
{
    public const string Scene = "FoundModel";

    /// <summary>What to hand the scene so that it opens on <paramref name="model"/>.</summary>
    public static string HandOffFor(string model) => new PictureSettings("", GenerationOptions.None, model).Write(nameModel: true);

    protected override void OnCreated()
    {
        base.OnCreated();
        if (World.Scenes.Current != Scene)
            return;
        if (World.Scenes.HandOff is { } handed && !UseModel(PictureSettings.Read(handed).Model))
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
        return true;
    }
}
