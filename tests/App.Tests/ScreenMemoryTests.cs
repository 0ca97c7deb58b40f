using Easel.Assets.ModelScreens;
using Easel.Assets.Prompts;
using Easel.Desktop.Platform;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// Scenes are rebuilt on every visit; what a person made on a screen comes back when they return.
[Collection(ClassWideStateCollection.Name)]
public class ScreenMemoryTests
{
    private static List<string> Marked(AppHarness app) =>
        [.. app.World.Scenes.Objects.Where(o => o.IsActive && o.Get<Button>() is { Chosen: true }).Select(o => o.Name)];

    private static void Visit(AppHarness app, string scene, string? handOff = null)
    {
        if (handOff is null)
            app.Load(scene);
        else
            app.World.Scenes.Load(scene, handOff);
        app.Step();
        app.StepUntilIdle();
    }

    [Theory]
    [InlineData("BackButton")]
    [InlineData("menu")]
    public async Task LeavingAndComingBackShowsThePictureVariationsPromptAndOptionsAsTheyWere(string leaveBy)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7", env => new FolderGallery(env));
        rig.App.Tap("OptionsButton");
        rig.App.Get<TextField>("SeedField").Text = "7";
        rig.App.Get<TextField>("CountField").Text = "3";
        rig.App.Get<TextField>("StepsField").Text = "20";
        rig.App.Tap("CloseOptions");
        rig.GenerateAndWait("a boat");
        rig.App.Tap("Variation2");
        var shown = rig.Shown!;
        var thumbnails = Enumerable.Range(0, 3).Select(i => rig.App.Image($"VariationPicture{i}").Texture).ToList();
        // A prompt being typed when the screen is left is kept as it stood.
        rig.App.Type("PromptInputField", " at dusk");

        if (leaveBy == "BackButton")
            rig.App.Tap("BackButton");
        else
            rig.App.Load("InferenceMenu");
        rig.App.Step();
        Assert.NotEqual("ImageGeneration7", rig.App.World.Scenes.Current);
        Visit(rig.App, "ImageGeneration7");

        Assert.Same(shown, rig.Shown);
        Assert.Equal(thumbnails, Enumerable.Range(0, 3).Select(i => rig.App.Image($"VariationPicture{i}").Texture));
        Assert.Equal(["Variation2"], Marked(rig.App));
        Assert.Equal("a boat at dusk", rig.App.Get<TextField>("PromptInputField").Text);
        Assert.Equal("Options (3)", rig.App.Get<Button>("OptionsButton").Text);
        rig.App.Tap("OptionsButton");
        Assert.Equal(("7", "3", "20"), (rig.App.Get<TextField>("SeedField").Text, rig.App.Get<TextField>("CountField").Text, rig.App.Get<TextField>("StepsField").Text));
        rig.App.Tap("CloseOptions");

        // Save keeps the picture on show with what made it, as before leaving; nothing new was asked.
        Assert.True(rig.Save.Interactable);
        Assert.Equal(3, rig.Hub.Requests.Count);
        rig.TapSave();
        var saved = Directory.GetFiles(rig.App.Home, "generated_image.png", SearchOption.AllDirectories).Single();
        Assert.Equal("a boat\nSteps: 20, Seed: 9, Model: Yntec/AbsoluteReality", PngText.Find(PngText.Read(File.ReadAllBytes(saved)), "parameters"));
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public async Task AScreenNeverVisitedAndAnotherModelScreenStartEmpty()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.GenerateAndWait("a boat");
        Visit(rig.App, "ImageGeneration8");

        Assert.Null(rig.Shown);
        Assert.Equal("", rig.App.Get<TextField>("PromptInputField").Text);
        Assert.False(rig.Save.Interactable);
    }

    [Fact]
    public async Task SettingsHandedFromTheGalleryWinOverWhatWasTypedButThePictureStays()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.GenerateAndWait("a boat");
        var shown = rig.Shown;
        PromptHistory.Of(rig.App.World).HandOff("ImageGeneration7", "a heron");
        Visit(rig.App, "ImageGeneration7", SettingsNote.Write(new PictureSettings("a heron", new GenerationOptions(Seed: 5), "Yntec/AbsoluteReality")));

        Assert.Equal("a heron", rig.App.Get<TextField>("PromptInputField").Text);
        Assert.Equal("Options (1)", rig.App.Get<Button>("OptionsButton").Text);
        Assert.Same(shown, rig.Shown);
    }

    [Fact]
    public async Task TheFoundModelScreenIsRememberedForEachModelApart()
    {
        var token = HubToken.Create();
        await using var hub = await StandIns.StartAsync(new ModelHubServer(token));
        using var app = ShippedScenes.Harness(ScreenRig.SettingsFor(hub, token));
        string[] models = ["moonfield/neon-city", "harbourlab/watercolour-xl"];
        var pictures = new Dictionary<string, Texture?>();
        foreach (var model in models)
        {
            Visit(app, FoundModelScreen.Scene, FoundModelScreen.HandOffFor(model));
            Assert.Null(app.Image("ImageDisplay").Texture);
            app.Type("PromptInputField", "a lighthouse for " + model);
            app.Tap("GenerateButton");
            app.StepUntilIdle();
            pictures[model] = Assert.IsType<Texture>(app.Image("ImageDisplay").Texture);
            Visit(app, "Main");
        }

        foreach (var model in models)
        {
            Visit(app, FoundModelScreen.Scene, FoundModelScreen.HandOffFor(model));
            Assert.Equal(model, app.Get<FoundModelScreen>("ModelScreen").Model);
            Assert.Same(pictures[model], app.Image("ImageDisplay").Texture);
            Assert.Equal("a lighthouse for " + model, app.Get<TextField>("PromptInputField").Text);
        }
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData("StableDiffusion", "")]
    [InlineData("DreamBooth", "meinamix")]
    [InlineData("MeinaMix", "meinamix")]
    [InlineData("MajicMIX", "majicmix-realistic")]
    public async Task TheServiceScreensShowTheirPictureAndPromptAgainAndKeepThePictureInRecentOnce(string scene, string model)
    {
        await using var rig = await ServiceRig.StartAsync(scene);
        rig.Generate("a kite");
        rig.App.StepUntil(() => rig.Shown is not null);
        var shown = rig.Shown;
        var recent = Assets.Session.RecentFolder.In(rig.App.World.Paths.PersistentDataFolder);
        rig.App.StepUntil(() => Assets.Session.RecentResults.Underway(rig.App.World) == 0 && Directory.Exists(recent));

        Visit(rig.App, "Main");
        Visit(rig.App, scene);

        Assert.Same(shown, rig.Shown);
        Assert.Equal("a kite", rig.App.Get<TextField>("PromptInputField").Text);
        var kept = Assert.Single(Directory.GetFiles(recent));
        var notes = PngText.Read(File.ReadAllBytes(kept));
        Assert.Equal(("a kite", model), (PngText.Find(notes, "parameters"), PngText.Find(notes, "Model")));
    }

    [Fact]
    public async Task CompareKeepsItsModelsPromptAndEachPlacesPicture()
    {
        await using var rig = await ScreenRig.StartAsync("Compare");
        rig.App.Get<Assets.Compare.CompareModels>("Compare").Pick(3, null);
        rig.App.Type("PromptInputField", "a kite");
        rig.App.Tap("GenerateButton");
        rig.App.StepUntilIdle();
        var pictures = Enumerable.Range(0, 3).Select(i => rig.App.Image($"SlotPicture{i}").Texture).ToList();
        Assert.All(pictures, Assert.NotNull);

        Visit(rig.App, "Main");
        Visit(rig.App, "Compare");

        var compare = rig.App.Get<Assets.Compare.CompareModels>("Compare");
        Assert.Equal(["ImageGeneration", "ImageGeneration7", "ImageGeneration15", null], compare.Picks);
        Assert.Equal("a kite", rig.App.Get<TextField>("PromptInputField").Text);
        Assert.Equal(pictures, Enumerable.Range(0, 3).Select(i => rig.App.Image($"SlotPicture{i}").Texture));
    }
}
