using Easel.Assets.FindModels;
using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;

namespace Easel.Assets.Compare;

/// <summary>
/// One of compare's places: the real model screen of the model picked for it, drawing into the
/// place's picture and saving through its Save, so that its request is exactly what that screen sends.
/// </summary>
public sealed class ComparePlace : Behaviour
{
    public RawImageView picture = null!;
    public Label modelName = null!;
    public Button saveButton = null!;
    public int number;

    private readonly List<SceneObject> made = [];
    private CatalogueEntry? model;
    private TextField? prompt;
    private ModelScreen? screen;
    // The screen of the model picked before, until the end of the frame takes it.
    private ModelScreen? leaving;
    private bool building;
    private Button? generateButton;
    private SaveReport? report;

    /// <summary>The scene of the place's model (the model's id for one of "Your models"), or null while it is empty.</summary>
    public string? PickName { get; private set; }

    /// <summary>
    /// Puts the model of <paramref name="scene"/> (a model screen's name, or a hub model's id as
    /// "Your models" keeps them) in the place; null, or a name that is neither, empties it.
    /// </summary>
    public void Pick(string? scene, Button generate, SaveReport? saveReport)
    {
        foreach (var sceneObject in made)
            Destroy(sceneObject);
        made.Clear();
        (leaving, screen, prompt) = (screen ?? leaving, null, null);
        (generateButton, report) = (generate, saveReport);
        model = scene is null ? null
            : ModelCatalogue.ByScene(scene) ?? (HubModelId.IsValid(scene) ? new CatalogueEntry(0, typeof(FoundModelScreen), scene) : null);
        PickName = model is null ? null : scene;
        modelName.Text = model is null ? "(no model)" : model.Number > 0 ? $"{model.Number} · {model.Model}" : "★ " + model.Model;
        picture.Object.SetActive(model is not null);
        saveButton.Object.SetActive(model is not null);
        // An answer the old screen reads before it goes could still reach the picture and the Save,
        // so the new screen takes them over once the old one is gone.
        building = true;
        if (leaving is null)
            Build();
    }

    protected override void OnFrame()
    {
        if (building && leaving is { IsDestroyed: true })
            Build();
    }

    /// <summary>Has the place's model generate <paramref name="text"/>; an empty place does nothing.</summary>
    public void Generate(string text)
    {
        if (building)
            Build();
        if (screen is null || prompt is null)
            return;
        prompt.Text = text;
        screen.GenerateImage();
    }

    /// <summary>Queues <paramref name="text"/> on the place's screen (see <see cref="ModelScreen.AddToQueue"/>).</summary>
    public void Queue(string text)
    {
        if (building)
            Build();
        if (screen is null || prompt is null)
            return;
        prompt.Text = text;
        screen.AddToQueue();
    }

    private void Build()
    {
        building = false;
        leaving = null;
        picture.Clear();
        saveButton.ClearClickListeners();
        saveButton.Interactable = false;
        if (model is null)
            return;
        var promptObject = World.CreateObject($"SlotPrompt{number}", active: false);
        prompt = promptObject.Add<TextField>();
        var screenObject = World.CreateObject($"SlotScreen{number}");
        screen = (ModelScreen)screenObject.Add(model.ScreenType);
        (screen as FoundModelScreen)?.UseModel(model.Model);
        screen.MemoryKey = $"{World.Scenes.Current} {number} {PickName}";
        screen.promptInputField = prompt;
        screen.imageDisplay = picture;
        screen.generateButton = generateButton!;
        screen.saveButton = saveButton;
        screen.Report = report;
        made.AddRange([promptObject, screenObject]);
    }
}
