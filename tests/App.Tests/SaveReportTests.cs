/*
 * Drives Save on the shipped screens and checks what the user is then told: the saved name, the
 * folder and gallery buttons, or the reason for a failure. Most tests start a ScreenRig on one
 * scene with a FolderGallery, so that real files land under the app's home, generate a picture,
 * and save it through the shared helper. The theory at the end works on a bare harness with
 * offline services instead, because it visits several scenes. Nothing moves unless the test steps
 * the app, so each check follows a step or a wait.
 */
using Easel.Assets.Gallery;
using Easel.Assets.Saving;
using Easel.Desktop.Platform;
using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Microsoft.Extensions.Configuration;

namespace Easel.App.Tests;

// What a Save says under the screen's buttons, and Save waiting for a picture, on every screen that
// saves, driven through the shipped scenes against the stand-ins on loopback.
[Collection(ClassWideStateCollection.Name)]
public class SaveReportTests
{
    private static SaveReport Report(AppHarness app) => app.Get<SaveReport>("SaveReport");

    private static bool Shown(AppHarness app, string name) => app.Object(name).IsActive;

    // Taps Save and steps until the report says something new (the picture is encoded and written off
    // the main thread); the report's own seconds start with that.
    private static void SaveAndWaitForTheReport(AppHarness app, string saveButton = "SaveButton")
    {
        // Read before the tap, since the wait ends only when the text differs. Two saves in a row
        // must therefore give different lines, as "generated_image.png" and "generated_image
        // (2).png" do; an identical second line would leave the wait unsatisfied.
        var before = Report(app).Text;
        app.Tap(saveButton);
        app.StepUntil(() => Report(app).Text != before);
    }

    [Fact]
    public async Task ASaveSaysTheNameTheGalleryWroteOpensItsFolderAndGoesAfterEightSeconds()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7", env => new FolderGallery(env));
        Assert.Equal("", Report(rig.App).Text);
        rig.GenerateAndWait("a harbour at dawn");

        SaveAndWaitForTheReport(rig.App);
        Assert.Equal("Saved as generated_image.png", Report(rig.App).Text);
        SaveAndWaitForTheReport(rig.App);
        Assert.Equal("Saved as generated_image (2).png", Report(rig.App).Text);
        Assert.True(Shown(rig.App, "OpenFolderButton") && Shown(rig.App, "ShowInGalleryButton"));
        Assert.False(Shown(rig.App, "SaveProblem"));

        rig.App.Tap("OpenFolderButton");
        // FolderGallery puts the album below the app's own home, so the expected path is built
        // from there and compared as a file URI.
        var album = Path.Combine(rig.App.Home, "Pictures", "My Images");
        Assert.Equal(new Uri(album).AbsoluteUri, Assert.Single(rig.App.Urls.Opened));

        // Counted from the last save, in the clock's own seconds.
        rig.App.Step(1, SaveReport.ShownSeconds - 0.5);
        // Half a second before the limit the line must still stand; the next step of one second
        // ends half a second past it, where the line and both buttons must be gone.
        Assert.Equal("Saved as generated_image (2).png", Report(rig.App).Text);
        rig.App.Step(1, 1);
        Assert.Equal("", Report(rig.App).Text);
        Assert.False(Shown(rig.App, "OpenFolderButton") || Shown(rig.App, "ShowInGalleryButton") || Shown(rig.App, "SavedLine"));
        // The whole list is compared, so an extra information line, or the two saves in the other
        // order, fails here.
        Assert.Equal(["Image saved to photo album: " + Path.Combine(album, "generated_image.png"), "Image saved to photo album: " + Path.Combine(album, "generated_image (2).png")], rig.App.Infos);
    }

    [Fact]
    public async Task ShowInGalleryOpensThePicturesPageWithThatPictureLargeAndOnlyThatOnce()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7", env => new FolderGallery(env));
        rig.GenerateAndWait("a lighthouse");
        SaveAndWaitForTheReport(rig.App);
        // A second save makes the check meaningful: the button has to lead to the latest picture,
        // the one with "(2)" in its name, and not to the first in the album.
        rig.GenerateAndWait("a heron");
        SaveAndWaitForTheReport(rig.App);

        rig.App.Tap("ShowInGalleryButton");
        rig.App.Step();
        Assert.Equal(SaveReport.GalleryScene, rig.App.World.Scenes.Current);
        var shelf = rig.App.Get<PictureShelf>("Shelf");
        Assert.Equal(Path.Combine(rig.App.Home, "Pictures", "My Images", "generated_image (2).png"), shelf.Opened);
        // The path is known as soon as the page opens, but the notes arrive in a later step, so
        // the test steps until a prompt is there before comparing.
        rig.App.StepUntil(() => shelf.OpenedNotes.Prompt is not null);
        Assert.Equal(("a heron", "Yntec/AbsoluteReality"), shelf.OpenedNotes);

        // Loading the page again without the button must open no picture, which shows that the
        // hand-over was used up by the first visit.
        rig.App.Load(SaveReport.GalleryScene);
        rig.App.Step();
        Assert.Null(rig.App.Get<PictureShelf>("Shelf").Opened);
    }

    [Fact]
    public async Task AFailedSaveSaysWhyInThePlaceOfTheLineWithoutTheButtons()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7", env => new FolderGallery(env));
        rig.GenerateAndWait("a harbour at dawn");
        var album = Path.Combine(rig.App.Home, "Pictures", "My Images");
        // The parent folder has to exist before a plain file can be written at the album's path.
        // That file then stands where the save needs a directory, so the save fails for a real
        // reason of the file system.
        Directory.CreateDirectory(Path.GetDirectoryName(album)!);
        File.WriteAllText(album, "a file where the album belongs");

        SaveAndWaitForTheReport(rig.App);

        // Only the start is compared, as the rest of the line is the reason found at run time.
        Assert.StartsWith($"Could not save: {album} cannot be written: ", Report(rig.App).Text, StringComparison.Ordinal);
        Assert.True(Shown(rig.App, "SaveProblem"));
        Assert.False(Shown(rig.App, "SavedLine") || Shown(rig.App, "OpenFolderButton") || Shown(rig.App, "ShowInGalleryButton"));
        Assert.StartsWith("Failed to save image to photo album: ", Assert.Single(rig.App.Errors), StringComparison.Ordinal);
    }

    // Each screen that saves: Save is drawn disabled and ignores taps until a picture is shown; then
    // its save is reported in the one shared place, with "Show in gallery" only for a picture the
    // album holds (MeinaMix saves into the current directory).
    [Theory]
    [InlineData("ImageGeneration22", "SaveButton", "Saved as generated_image.png", true)]
    [InlineData("DreamBooth", "SaveButton", "Saved as generated_image.png", true)]
    [InlineData("MajicMIX", "SaveButton", "Saved as generated_image.png", true)]
    [InlineData("MeinaMix", "SaveButton", "Saved as meinamix.png", false)]
    [InlineData("Compare", "SlotSave1", "Saved as generated_image.png", true)]
    public async Task EveryScreenThatSavesWaitsForAPictureAndSaysWhatItSaved(string scene, string saveButton, string said, bool inGallery)
    {
        // An empty configuration counts as unconfigured, which is what makes the offline services
        // start and hand back settings pointing at them.
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(new EaselSettings(new ConfigurationBuilder().Build()));
        using var app = ShippedScenes.Harness(offline!.Settings);
        app.Load(scene);
        app.Step();
        var saves = app.World.Scenes.Objects.Where(o => o.Name.StartsWith("SlotSave", StringComparison.Ordinal) || o.Name == "SaveButton").Select(o => o.Get<Button>()!).ToList();
        // Needed because the check on the next line would pass on an empty list, for instance if
        // the buttons were renamed.
        Assert.NotEmpty(saves);
        Assert.All(saves, save => Assert.False(save.Interactable));
        app.Tap(saveButton);
        Assert.Empty(app.Log);

        app.Type("PromptInputField", "a red fox");
        app.Tap("GenerateButton");
        app.StepUntil(() => app.Get<Button>(saveButton).Interactable);
        // The wait belongs inside the callback too: the file is written off the main thread, so
        // the current directory must stay at the app's home until the report appears. Otherwise
        // MeinaMix could write its picture elsewhere.
        CurrentDirectory.During(app.Home, () =>
        {
            SaveAndWaitForTheReport(app, saveButton);
            return 0;
        });

        Assert.Equal(said, Report(app).Text);
        Assert.Equal(inGallery, Shown(app, "ShowInGalleryButton"));
        Assert.Empty(app.Errors);
    }
}
