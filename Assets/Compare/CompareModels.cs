using Easel.Assets.Saving;
using Easel.Assets.Session;

namespace Easel.Assets.Compare;

/// <summary>
/// One prompt, up to four models side by side. Each place runs the real model screen of its model
/// (see <see cref="ComparePlace"/>); Generate hands the one prompt to each and starts them together,
/// and each picture shows as it arrives. Change opens the <see cref="ComparePicker"/> for a place.
/// </summary>
public sealed class CompareModels : Behaviour
{
    public const int SlotCount = 4;

    public TextField promptInputField = null!;
    public Button generateButton = null!;
    public ComparePlace[] places = [];
    public ComparePicker picker = null!;

    /// <summary>Where the screen says what the last of the places' saves did.</summary>
    public SaveReport? Report { get; set; }

    private static readonly string[] FirstPicks = ["ImageGeneration", "ImageGeneration7", "ImageGeneration15", "ImageGeneration31"];

    /// <summary>The scene of each place's model (the model's id for one of "Your models"), or null for an empty place.</summary>
    public IReadOnlyList<string?> Picks => [.. places.Select(place => place.PickName)];

    // The models and the prompt as they were when compare was last left, else the first picks.
    protected override void OnCreated()
    {
        var kept = Kept();
        for (var i = 0; i < places.Length; i++)
            Pick(i, kept is null ? FirstPicks[i] : kept.Picks.ElementAtOrDefault(i));
    }

    protected override void OnSetUp()
    {
        if (Kept() is { } kept && Exists(promptInputField))
            promptInputField.Text = kept.Typed;
    }

    protected override void OnTearDown()
    {
        if (World.Scenes.Current is { } scene)
            ScreenMemory.Of(World).Keep(scene, new CompareState(Picks, promptInputField?.Text ?? ""));
    }

    private CompareState? Kept() => World.Scenes.Current is { } scene ? ScreenMemory.Of(World).Find<CompareState>(scene) : null;

    /// <summary>
    /// Puts the model of <paramref name="scene"/> (a model screen's name, or a hub model's id as
    /// "Your models" keeps them) in place <paramref name="slot"/>; null empties it.
    /// </summary>
    public void Pick(int slot, string? scene) => places[slot].Pick(scene, generateButton, Report);

    /// <summary>What the Generate button does: every place's screen generates the one prompt.</summary>
    public void GenerateAll()
    {
        picker.Close();
        foreach (var place in places)
            place.Generate(promptInputField.Text);
    }

    /// <summary>What "Add to queue" does: every place's screen queues the one prompt, as its Generate would send it.</summary>
    public void QueueAll()
    {
        picker.Close();
        foreach (var place in places)
            place.Queue(promptInputField.Text);
    }

    public void OpenPicker(int slot)
    {
        // The picker covers the report's place.
        Report?.Hide();
        picker.Open(slot);
    }

    public void ClosePicker() => picker.Close();

    private sealed record CompareState(IReadOnlyList<string?> Picks, string Typed);
}
