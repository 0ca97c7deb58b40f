/*
 * Exercises what surrounds picture making: the prompt history, the notes inside saved pictures,
 * the gallery page, the services page and the compare screen. Tests that need replies start a
 * ScreenRig, whose hub records requests and can be told what to answer; the others use a plain
 * harness. Files are written in the background, so a test waits for writes before it reads the
 * disk. Several tests load a scene again or restart the app to show that a value was stored and
 * not merely kept in a field.
 */
using System.Text.Json;
using Easel.Assets.Compare;
using Easel.Assets.Gallery;
using Easel.Assets.ModelScreens;
using Easel.Assets.Prompts;
using Easel.Assets.ServiceSettings;
using Easel.Assets.Settings;
using Easel.Desktop.Platform;
using Easel.Engine.Graphics;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// History, remembered pictures, the gallery, the settings page and the compare screen, each driven
// as a person would through the shipped scenes.
[Collection(ClassWideStateCollection.Name)]
public class ScreenExtrasTests
{
    private static string HistoryFile(AppHarness app) => Path.Combine(app.Home, "data", "easel", "prompt-history.json");

    [Theory]
    [InlineData("StableDiffusion")]
    [InlineData("DreamBooth")]
    [InlineData("MeinaMix")]
    [InlineData("MajicMIX")]
    [InlineData("Compare")]
    public void TheServiceScreensRememberWhatTheySendAndUpRecallsIt(string scene)
    {
        using var app = ShippedScenes.Harness(AppScenes.ShippedSettings);
        // Put in before the screen loads, so that there are two entries to walk through and their
        // order can be checked.
        PromptHistory.Of(app.World).Remember("an older one");
        app.Load(scene);
        app.Step();
        app.Type("PromptInputField", "a kite over dunes");
        app.Tap("GenerateButton");
        // No step lies between the tap and this check: the prompt is remembered when it is sent,
        // whatever the service answers later.
        Assert.Equal(["a kite over dunes", "an older one"], PromptHistory.Of(app.World).Prompts);
        app.WaitForWrites();
        Assert.Contains("a kite over dunes", File.ReadAllText(HistoryFile(app)), StringComparison.Ordinal);

        app.Load(scene);
        app.Step();
        var field = app.Get<TextField>("PromptInputField");
        // The prompt left in the field comes back with the screen.
        Assert.Equal("a kite over dunes", field.Text);
        // Emptied first, so that the draft is exactly "draft" and not mixed with the prompt that
        // came back.
        field.Text = "";
        app.Type("PromptInputField", "draft");
        // Up goes to the newest entry, then to the older one. Two presses of Down go back past the
        // newest to the unsent draft, which must not have been lost.
        app.Press(Engine.Focus.Key.Up);
        Assert.Equal("a kite over dunes", field.Text);
        app.Press(Engine.Focus.Key.Up);
        Assert.Equal("an older one", field.Text);
        app.Press(Engine.Focus.Key.Down);
        app.Press(Engine.Focus.Key.Down);
        Assert.Equal("draft", field.Text);
    }

    [Fact]
    public async Task UpAndDownRecallEarlierPromptsAndTheHistoryIsOnDisk()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        foreach (var prompt in new[] { "a fox", "a cat", "a cat", "a heron" })
            rig.GenerateAndWait(prompt);
        rig.App.WaitForWrites();
        // Four pictures leave three entries: "a cat" sent twice in a row is kept once, and the
        // newest comes first.
        Assert.Equal("""{"prompts":["a heron","a cat","a fox"]}""", File.ReadAllText(HistoryFile(rig.App)));

        var field = rig.App.Get<TextField>("PromptInputField");
        field.Text = "";
        rig.App.Type("PromptInputField", "half typ");
        var seen = new List<string>();
        // One more Up than there are entries, so the fourth stays on "a fox", the oldest. The
        // three Downs then pass "a cat" and "a heron" and end on the half-typed text.
        foreach (var key in new[] { Key.Up, Key.Up, Key.Up, Key.Up, Key.Down, Key.Down, Key.Down })
        {
            rig.App.Press(key);
            seen.Add(field.Text);
        }
        Assert.Equal(["a heron", "a cat", "a fox", "a fox", "a cat", "a heron", "half typ"], seen);

        // Another screen shares the history.
        rig.App.Load("ImageGeneration20");
        rig.App.Step();
        // The field needs the focus before the arrow key can reach it; in the earlier part typing
        // had already seen to that.
        rig.App.Tap("PromptInputField");
        rig.App.Press(Key.Up);
        Assert.Equal("a heron", rig.App.Get<TextField>("PromptInputField").Text);
    }

    [Fact]
    public async Task ASavedPictureCarriesItsPromptModelAndSoftwareWithThePixelsUnchanged()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration16");
        // The prompt mixes Latin and Chinese characters, so a note stored in a narrower encoding
        // would not read back the same.
        rig.GenerateAndWait("ein Boot im Nebel, 夜");
        rig.TapSave();

        var saved = Assert.Single(rig.App.Gallery.Saves);
        Assert.Equal(("My Images", "generated_image.png"), (saved.Album, saved.FileName));
        var notes = PngText.Read(saved.Bytes);
        Assert.Equal("ein Boot im Nebel, 夜", PngText.Find(notes, "parameters"));
        Assert.Equal("Yntec/Dreamsphere", PngText.Find(notes, "Model"));
        Assert.Equal("Easel", PngText.Find(notes, "Software"));
        // Both sides are decoded pixels, as the file's bytes differ from a plain picture by the
        // notes added to it.
        Assert.Equal(rig.Shown!.Pixels, ScreenRig.Decode(saved.Bytes).Pixels);
        Assert.Equal(["Image saved to photo album: /gallery/My Images/generated_image.png"], rig.App.Infos.Where(l => l.StartsWith("Image saved", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task TheGalleryShowsSavedPicturesNewestFirstAndHandsAPromptBackToItsScreen()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7", env => new FolderGallery(env));
        rig.GenerateAndWait("a lighthouse at dusk");
        rig.TapSave();
        rig.App.Load("Pictures");
        rig.App.Step();
        var shelf = rig.App.Get<PictureShelf>("Shelf");
        Assert.Single(shelf.Pictures);

        // A picture added while the page is shown appears, first.
        var album = Path.GetDirectoryName(shelf.Pictures[0])!;
        // The saved picture is decoded and encoded afresh before it gets a prompt and model of its
        // own, which makes it easy to tell from the first.
        File.WriteAllBytes(Path.Combine(album, "newer.png"), PictureNotes.Add(ScreenRig.Decode(File.ReadAllBytes(shelf.Pictures[0])).EncodeToPng(), "a newer one", "Yntec/Dreamsphere"));
        // A time one minute ahead puts this file clearly first, even if both were written within
        // the same tick of the file system's clock.
        File.SetLastWriteTimeUtc(Path.Combine(album, "newer.png"), DateTime.UtcNow.AddMinutes(1));
        rig.App.StepUntil(() => shelf.Pictures.Count == 2);
        Assert.EndsWith("newer.png", shelf.Pictures[0], StringComparison.Ordinal);
        // Thumbnails are filled in after the list is, so both are waited for before the width
        // limit of 192 is checked.
        rig.App.StepUntil(() => rig.App.Image("ThumbnailPicture0").Texture is not null && rig.App.Image("ThumbnailPicture1").Texture is not null);
        Assert.True(rig.App.Image("ThumbnailPicture0").Texture!.Width <= 192);

        // With the newer picture in place 0, the saved one has moved to place 1, and its notes
        // must be the ones shown.
        rig.App.Tap("Thumbnail1");
        rig.App.StepUntil(() => shelf.OpenedNotes.Prompt is not null);
        Assert.Equal(("a lighthouse at dusk", "Yntec/AbsoluteReality"), shelf.OpenedNotes);
        rig.App.Tap("UseTheseSettings");
        rig.App.Step();
        // The notes name Yntec/AbsoluteReality, the model of ImageGeneration7, so the button has
        // to find the screen from the model and fill in the prompt there.
        Assert.Equal("ImageGeneration7", rig.App.World.Scenes.Current);
        Assert.Equal("a lighthouse at dusk", rig.App.Get<TextField>("PromptInputField").Text);

        rig.App.Load("Pictures");
        rig.App.Step();
        rig.App.Tap("OpenFolder");
        Assert.Equal(new Uri(album).AbsoluteUri, Assert.Single(rig.App.Urls.Opened));
    }

    [Fact]
    public void TwoAppsOnOneDataFolderKeepBothPromptsAndBothKeys()
    {
        using var first = ShippedScenes.Harness();
        // Restart gives a second app on the same data folder while the first stays open, so both
        // work on the same files.
        using var second = first.Restart();

        PromptHistory.Of(first.World).Remember("a fox from the first");
        PromptHistory.Of(second.World).Remember("a heron from the second");
        // Both pages are opened before either saves. The second therefore shows settings from
        // before the first one's save, and would drop the first key if it wrote back only what it
        // had read.
        first.Load("Services");
        second.Load("Services");
        first.Step();
        second.Step();
        // The second app moves on to another service, so its SettingField1 is the
        // StableDiffusionApi key while the first app's SettingField3 is the hub's token.
        second.Tap("NextService");
        first.Type("SettingField3", "hf_first");
        second.Type("SettingField1", "sd_second");
        first.Tap("SaveSettings");
        first.FinishWrites();
        second.Tap("SaveSettings");
        second.FinishWrites();

        first.WaitForWrites();
        // A third app has nothing in memory, so what it reports was read from the shared files.
        using var third = second.Restart();
        // The two writes run on workers of their own, so either may land last; both are kept.
        Assert.Equal(["a fox from the first", "a heron from the second"], PromptHistory.Of(third.World).Prompts.Order(StringComparer.Ordinal));
        var keys = UserSettingsFile.Values(SettingsLoader.UserFile(third.Environment));
        Assert.Equal(("hf_first", "sd_second"), (keys["ModelHub:Token"], keys["StableDiffusionApi:Key"]));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheServicesPageWritesBasesAndKeysIntoTheUserFileKeepingTheRest()
    {
        using var app = ShippedScenes.Harness();
        var path = SettingsLoader.UserFile(app.Environment);
        // An unrelated section goes into the file first, to show that saving the page leaves other
        // settings as they were.
        SettingsFileWriter.Write(path, """{ "Adverts": { "AdUnit1": "ca-app-pub-0000000000000000/0000000000" } }""");
        app.Load("Services");
        app.Step();
        var page = app.Get<ServiceSettingsPage>("ServiceSettings");
        Assert.Equal("Access token: not set", app.Label("SettingCaption3"));
        Assert.True(app.Get<TextField>("SettingField3").Masked);

        // A base with the ftp scheme is refused, and the refusal covers the whole page: the token
        // typed beside it is not written either.
        app.Type("SettingField0", "ftp://hub.example");
        app.Type("SettingField3", "hf_secret_value");
        app.Tap("SaveSettings");
        app.FinishWrites();
        Assert.StartsWith("Inference API base", page.Status, StringComparison.Ordinal);
        Assert.DoesNotContain("ModelHub", File.ReadAllText(path), StringComparison.Ordinal);

        // Only the base is corrected. The token typed before the refused save is still in its
        // field, as the second save writes it without further typing.
        app.Get<TextField>("SettingField0").Text = "";
        app.Type("SettingField0", "https://hub.example");
        app.Tap("SaveSettings");
        app.FinishWrites();

        Assert.Equal("Saved. Screens you open from now on use these settings.", page.Status);
        using var written = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("ca-app-pub-0000000000000000/0000000000", written.RootElement.GetProperty("Adverts").GetProperty("AdUnit1").GetString());
        Assert.Equal("https://hub.example", written.RootElement.GetProperty("ModelHub").GetProperty("InferenceApiBase").GetString());
        Assert.Equal("hf_secret_value", written.RootElement.GetProperty("ModelHub").GetProperty("Token").GetString());
        // The file holds a token, so its mode must let the owner alone read and write it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // After a save the token is gone from its field, and the next check makes sure that it did
        // not reach the log.
        Assert.Equal("", app.Get<TextField>("SettingField3").Text);
        Assert.DoesNotContain(app.Log, line => line.Text.Contains("hf_secret_value", StringComparison.Ordinal));

        // Coming back shows the base as saved and the key only as set.
        app.Load("Services");
        app.Step();
        Assert.Equal("https://hub.example", app.Get<TextField>("SettingField0").Text);
        Assert.Equal("", app.Get<TextField>("SettingField3").Text);
        // Counts the fields present among indexes 0 to 9 and expects one for each setting of the
        // first service, so a field left over or missing shows. It holds for services of up to ten
        // settings.
        Assert.Equal(AppSettings.Services[0].Settings.Count, Enumerable.Range(0, 10).Count(i => app.World.Scenes.Find($"SettingField{i}") is not null));
    }

    [Fact]
    public async Task EveryComparePlaceWaitsInItsOwnAreaAndAFailingPlaceKeepsItsLineToItself()
    {
        await using var rig = await ScreenRig.StartAsync("Compare");
        var places = Enumerable.Range(0, CompareModels.SlotCount).Select(slot => rig.App.Image($"SlotPicture{slot}")).ToList();
        // The delay of 300 ms keeps the four requests open long enough to see where each one
        // waits. The model in place 1 gets a 503 and the others a picture.
        rig.Hub.Override = request => Reply.Delayed(TimeSpan.FromMilliseconds(300),
            request.Target.Contains("AbsoluteReality", StringComparison.Ordinal) ? Reply.Status(503) : Reply.Bytes(ModelPicture.Encode("x/y", "a cat", PictureFormat.Png), "image/png"));

        rig.Generate("a cat, red");
        rig.App.Step();
        // Goes from each pending wait to the picture area of its owner. Four waits and an equal
        // set of places together mean one wait for each place, with none doubled up.
        var waitingIn = rig.App.World.Steps.Waiting.Select(wait => PictureAreas.Of(wait.Owner)).OfType<RawImageView>().ToList();
        Assert.Equal(4, waitingIn.Count);
        Assert.Equal(places.ToHashSet(), waitingIn.ToHashSet());
        rig.App.StepUntilIdle();

        // The failure stays with place 1: the other three have no failure line and do show their
        // pictures, so one bad reply neither stops nor marks its neighbours.
        Assert.Equal("Error: HTTP/1.1 503 Service Unavailable", places[1].LastFailure);
        Assert.All(places.Where((_, slot) => slot != 1), place => Assert.Null(place.LastFailure));
        Assert.Null(places[1].Texture);
        Assert.Equal(3, places.Count(place => place.Texture is not null));
    }

    [Fact]
    public async Task CompareSendsEachModelExactlyWhatItsOwnScreenSendsAndShowsEveryPicture()
    {
        await using var rig = await ScreenRig.StartAsync("Compare");
        var compare = rig.App.Get<CompareModels>("Compare");
        // Opens the picker for the last place, turns to its next page and takes the second choice
        // there, which is ImageGeneration10, as the picks below confirm. The other three keep
        // their defaults.
        rig.App.Tap("Change3");
        rig.App.Tap("PickerNext");
        rig.App.Tap("PickerChoice1");
        rig.App.Step();
        Assert.Equal(["ImageGeneration", "ImageGeneration7", "ImageGeneration15", "ImageGeneration10"], compare.Picks);

        rig.GenerateAndWait("a cat, red");
        // Copied, because the hub goes on recording when the single screens send their own
        // requests further down.
        var compared = rig.Hub.Requests.ToList();
        Assert.Equal(4, compared.Count);
        for (var slot = 0; slot < 4; slot++)
        {
            Assert.NotNull(rig.App.Image($"SlotPicture{slot}").Texture);
            Assert.True(rig.App.Get<Button>($"SlotSave{slot}").Interactable);
        }
        // Saving from place 2 must store the model of that place, not of the first or last; the
        // Model note in the file tells them apart.
        rig.App.Get<Button>("SlotSave2").Click();
        rig.App.StepUntil(() => rig.App.Gallery.Saves.Count > 0);
        Assert.Equal("Yntec/photoMovieRealistic", PngText.Find(PngText.Read(Assert.Single(rig.App.Gallery.Saves).Bytes), "Model"));

        foreach (var scene in compare.Picks)
        {
            rig.App.Load(scene!);
            rig.App.Step();
            // The count before generating is the index of the first request this screen adds, so
            // the hub's list need not be cleared between screens.
            var before = rig.Hub.Requests.Count;
            rig.GenerateAndWait("a cat, red");
            var own = rig.Hub.Requests[before];
            // The compare screen's requests may arrive in a different order from the places, so
            // they are matched by target. Single also fails if a model was asked twice or not at
            // all.
            var same = Assert.Single(compared, r => r.Target == own.Target);
            Assert.Equal(own.Method, same.Method);
            Assert.Equal(own.Body, same.Body);
            Assert.Equal(own.Header("Authorization"), same.Header("Authorization"));
            Assert.Equal(own.Header("Content-Type"), same.Header("Content-Type"));
        }
    }
}
