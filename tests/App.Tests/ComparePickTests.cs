using Easel.Engine.Graphics;
using Easel.Engine.Ui;
using Easel.LocalServices;

namespace Easel.App.Tests;

// A compare place keeps its picture area and its Save from one model to the next, so a new model
// must start with nothing of the old one: no picture, no failure line, no armed Save.
[Collection(ClassWideStateCollection.Name)]
public sealed class ComparePickTests
{
    [Fact]
    public async Task ANewModelInAPlaceStartsWithNothingOfTheOldOnesPictureFailureOrSave()
    {
        await using var rig = await ScreenRig.StartAsync("Compare");
        var app = rig.App;
        rig.Hub.Override = request => request.Target.Contains("AbsoluteReality", StringComparison.Ordinal) ? Reply.Status(503) : null;
        rig.GenerateAndWait("a cat");
        var (first, second) = (app.Image("SlotPicture0"), app.Image("SlotPicture1"));
        Assert.NotNull(first.Texture);
        Assert.NotNull(second.LastFailure);

        foreach (var (change, choice) in new[] { ("Change0", "PickerChoice2"), ("Change1", "PickerChoice1") })
        {
            app.Tap(change);
            app.Tap("PickerNext");
            app.Tap(choice);
        }
        app.Step();
        var save = app.Get<Button>("SlotSave0");
        Assert.Equal((null, null, false, 0), (first.Texture, second.LastFailure, save.Interactable, save.ListenerCount));

        rig.GenerateAndWait("a cat");
        Assert.NotNull(second.Texture);
        save.Click();
        app.StepUntil(() => app.Gallery.Saves.Count > 0);
        app.Step(3);
        var saved = Assert.Single(app.Gallery.Saves);
        Assert.Equal(app.Get<Label>("SlotName0").Text.Split(" · ")[1], PngText.Find(PngText.Read(saved.Bytes), "Model"));
    }
}
