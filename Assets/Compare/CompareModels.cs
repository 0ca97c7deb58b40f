using Easel.Assets.Saving;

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

    protected override void OnCreated()
    {
        for (var i = 0; i < places.Length; i++)
            Pick(i, FirstPicks[i]);
    }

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
}
