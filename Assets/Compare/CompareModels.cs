using Easel.Assets.FindModels;
using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;
using Easel.Assets.Shell;

namespace Easel.Assets.Compare;

/// <summary>
/// One prompt, up to four models side by side. Each slot runs the real model screen of its model
/// (its request, its picture, its Save), so every request is exactly what that screen sends; Generate
/// hands the one prompt to each and starts them together, and each picture shows as it arrives.
/// </summary>
public sealed class CompareModels : Behaviour
{
    public const int SlotCount = 4;
    private const int PickerRows = 8;
    // A place: its picture, the model's name under it, then Change and Save.
    private const float PictureSide = 220;
    private const float NameTop = 222;
    private const float ButtonsTop = 254;
    private const float ButtonHeight = 44;
    private const float PlacePitch = 306;
    private const float WideLeft = 40;
    private const float WideTop = 190;
    private const float WidePitch = 310;
    private const float WideScale = 290f / 240;

    public TextField promptInputField = null!;
    public Button generateButton = null!;

    /// <summary>Where the screen says what the last of the places' saves did.</summary>
    public SaveReport? Report { get; set; }

    private static readonly string[] FirstPicks = ["ImageGeneration", "ImageGeneration7", "ImageGeneration15", "ImageGeneration31"];

    private readonly Slot?[] slots = new Slot?[SlotCount];
    private readonly List<SceneObject> picker = [];
    private int pickerPage;

    private sealed record Slot(string PickName, ModelScreen Screen, TextField Prompt, RawImageView Picture, Button Save, List<SceneObject> Objects);

    /// <summary>The scene of each slot's model (the model's id for one of "Your models"), or null for an empty slot.</summary>
    public IReadOnlyList<string?> Picks => [.. slots.Select(slot => slot?.PickName)];

    protected override void OnCreated()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            var index = i;
            var (x, y) = Corner(i);
            var change = ControlMaker.Button(World, $"Change{i}", new LayoutRect(x, y + ButtonsTop, 116, ButtonHeight), "Change", () => OpenPicker(index));
            InWidePlace(i, change.Object);
            Pick(i, FirstPicks[i]);
        }
    }

    /// <summary>
    /// Puts the model of <paramref name="scene"/> (a model screen's name, or a hub model's id as
    /// "Your models" keeps them) in slot <paramref name="slot"/>; null empties it.
    /// </summary>
    public void Pick(int slot, string? scene)
    {
        if (slots[slot] is { } old)
        {
            foreach (var sceneObject in old.Objects)
                Destroy(sceneObject);
            slots[slot] = null;
        }
        var (x, y) = Corner(slot);
        var model = scene is null ? null
            : ModelCatalogue.ByScene(scene) ?? (HubModelId.IsValid(scene) ? new CatalogueEntry(0, typeof(FoundModelScreen), scene) : null);
        if (scene is null || model is null)
        {
            var empty = ControlMaker.Label(World, $"SlotName{slot}", new LayoutRect(x, y + NameTop, 240, 28), "(no model)", 16, TextAlignment.Centre);
            InWidePlace(slot, empty.Object);
            slots[slot] = null;
            emptyNames[slot] = empty.Object;
            return;
        }
        if (emptyNames[slot] is { } placeholder)
            Destroy(placeholder);
        emptyNames[slot] = null;
        var picture = ControlMaker.Image(World, $"SlotPicture{slot}", new LayoutRect(x + (240 - PictureSide) / 2, y, PictureSide, PictureSide));
        var name = ControlMaker.Label(World, $"SlotName{slot}", new LayoutRect(x, y + NameTop, 240, 28), model.Number > 0 ? $"{model.Number} · {model.Model}" : "★ " + model.Model, 16, TextAlignment.Centre);
        var save = ControlMaker.Button(World, $"SlotSave{slot}", new LayoutRect(x + 124, y + ButtonsTop, 116, ButtonHeight), "Save", () => { });
        save.Interactable = false;
        foreach (var part in new[] { picture.Object, name.Object, save.Object })
            InWidePlace(slot, part);
        var promptObject = World.CreateObject($"SlotPrompt{slot}", active: false);
        var prompt = promptObject.Add<TextField>();
        var screenObject = World.CreateObject($"SlotScreen{slot}");
        var screen = (ModelScreen)screenObject.Add(model.ScreenType);
        (screen as FoundModelScreen)?.UseModel(model.Model);
        screen.promptInputField = prompt;
        screen.imageDisplay = picture;
        screen.generateButton = generateButton;
        screen.saveButton = save;
        screen.Report = Report;
        slots[slot] = new Slot(scene, screen, prompt, picture, save, [picture.Object, name.Object, save.Object, promptObject, screenObject]);
    }

    private readonly SceneObject?[] emptyNames = new SceneObject?[SlotCount];

    /// <summary>What the Generate button does: every slot's screen generates the one prompt.</summary>
    public void GenerateAll()
    {
        ClosePicker();
        foreach (var slot in slots)
        {
            if (slot is null)
                continue;
            slot.Prompt.Text = promptInputField.Text;
            slot.Screen.GenerateImage();
        }
    }

    public void OpenPicker(int slot)
    {
        ClosePicker();
        // The picker covers the report's place.
        Report?.Hide();
        // The numbered screens, then "Your models".
        List<(string Label, string Pick)> entries =
        [
            .. ModelCatalogue.Entries.Select(entry => ($"{entry.Number} · {entry.Model}", entry.Scene)),
            .. YourModels.Read(World).Select(id => ("★ " + id, id)),
        ];
        var pages = (entries.Count + PickerRows - 1) / PickerRows;
        pickerPage = Math.Clamp(pickerPage, 0, pages - 1);
        var backdrop = ControlMaker.Button(World, "PickerBackdrop", new LayoutRect(10, 220, 520, 660), "", () => { });
        backdrop.Interactable = false;
        var heading = ControlMaker.Label(World, "PickerHeading", new LayoutRect(30, 228, 480, 36), $"Model for place {slot + 1} (page {pickerPage + 1} of {pages})", 20, TextAlignment.Centre);
        picker.AddRange([backdrop.Object, heading.Object]);
        for (var row = 0; row < PickerRows; row++)
        {
            var at = pickerPage * PickerRows + row;
            if (at >= entries.Count)
                break;
            var entry = entries[at];
            var choice = ControlMaker.Button(World, $"PickerChoice{row}", new LayoutRect(30, 270 + row * 60, 480, 54), entry.Label, () =>
            {
                ClosePicker();
                Pick(slot, entry.Pick);
            });
            picker.Add(choice.Object);
        }
        var previous = ControlMaker.Button(World, "PickerPrevious", new LayoutRect(30, 756, 110, 56), "‹", () => TurnPicker(slot, -1));
        var none = ControlMaker.Button(World, "PickerNone", new LayoutRect(150, 756, 110, 56), "None", () =>
        {
            ClosePicker();
            Pick(slot, null);
        });
        var cancel = ControlMaker.Button(World, "PickerCancel", new LayoutRect(270, 756, 120, 56), "Cancel", ClosePicker);
        var next = ControlMaker.Button(World, "PickerNext", new LayoutRect(400, 756, 110, 56), "›", () => TurnPicker(slot, 1));
        previous.Interactable = pickerPage > 0;
        next.Interactable = pickerPage < pages - 1;
        picker.AddRange([previous.Object, none.Object, cancel.Object, next.Object]);
    }

    public void ClosePicker()
    {
        foreach (var sceneObject in picker)
            Destroy(sceneObject);
        picker.Clear();
    }

    private void TurnPicker(int slot, int by)
    {
        pickerPage += by;
        OpenPicker(slot);
    }

    private static (float X, float Y) Corner(int slot) => (20 + slot % 2 * 260, 222 + slot / 2 * PlacePitch);

    // A wide window shows the four places in one row, each a larger copy of its portrait place.
    private static void InWidePlace(int slot, SceneObject part)
    {
        var (x, y) = Corner(slot);
        var (left, top) = (WideLeft + slot * WidePitch, WideTop);
        var rect = part.Rect;
        part.WideRect = new LayoutRect(left + (rect.X - x) * WideScale, top + (rect.Y - y) * WideScale, rect.Width * WideScale, rect.Height * WideScale);
    }
}
