/*
 * Feeds picture files to a running app through its input and checks which screen ends up on show.
 * A test builds PNG bytes, File writes them into the harness's home folder, and Hand opens a
 * starting screen, passes the path in and steps the app until it has reacted. The test then reads
 * the scene, its fields or the log. xunit makes a new instance of the class for each case, so no
 * case inherits another's screen or log.
 */
using Easel.Assets.ModelScreens;
using Easel.Assets.Outside;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// A picture handed in from outside (dropped on the window or named on the command line) opens the
// screen of its model with its settings, from whichever screen is on show; one that cannot says why.
[Collection(ClassWideStateCollection.Name)]
public sealed class PictureFromOutsideTests : IDisposable
{
    private readonly AppHarness app = ShippedScenes.Harness();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the write below needs the full name.
    /// </summary>
    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(app.Home, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Noted(PictureSettings settings) => PictureNotes.Add(new Texture(8, 8).EncodeToPng(), settings);

    /// <summary>
    /// Waits for one of two signs: another scene, or one error more than before. The error count is
    /// taken after the starting screen has loaded, so errors from loading don't end the wait. A
    /// picture whose screen is already on show would give no scene change, so start from a
    /// different one.
    /// </summary>
    private void Hand(string path, string from = "Main")
    {
        app.Load(from);
        app.Step();
        var errors = app.Errors.Count;
        app.World.Input.HandFiles([path]);
        app.StepUntil(() => app.World.Scenes.Current != from || app.Errors.Count > errors);
        app.Step(2);
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("Pictures")]
    [InlineData("ImageGeneration12")]
    public void AnEaselPictureOpensItsModelsScreenWithItsPromptAndOptions(string from)
    {
        Hand(File("boat.png", Noted(new PictureSettings("a boat", new("fog", 256, 128, 20, 6.5, 77), "Yntec/AbsoluteReality"))), from);

        Assert.Equal("ImageGeneration7", app.World.Scenes.Current);
        Assert.Equal("a boat", app.Get<TextField>("PromptInputField").Text);
        // The six are the values set above: negative prompt, width, height, steps, guidance and
        // seed.
        Assert.Equal("Options (6)", app.Get<Button>("OptionsButton").Text);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void APictureOfAnotherToolInTheCommonFormOpensTheFoundModelScreenForAnyHubModel()
    {
        var png = PngText.Insert(new Texture(8, 8).EncodeToPng(), [new("parameters", "a castle\nSteps: 28, Sampler: Euler a, CFG scale: 5, Seed: 9, Size: 512x768, Model: someone/castles")]);

        Hand(File("castle.png", png));

        Assert.Equal(FoundModelScreen.Scene, app.World.Scenes.Current);
        Assert.Equal("a castle", app.Get<TextField>("PromptInputField").Text);
        Assert.Equal("someone/castles", app.Label("Title"));
    }

    /// <summary>
    /// Three stages of refusal: a file that is no PNG, a PNG without notes, and a PNG whose notes
    /// name a model the hub lacks. In the last, node 3 takes its model from node 4, and node 4's
    /// ckpt_name is the file name that the message repeats.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "photo.jpg", [0xFF, 0xD8, 0xFF, 0xE0], "photo.jpg is not a PNG picture: Easel opens PNG pictures and the settings in their notes." },
        { "plain.png", new Texture(8, 8).EncodeToPng(), "plain.png does not say how it was made, so it has no settings to use." },
        { "local.png", PngText.Insert(new Texture(8, 8).EncodeToPng(), [new("prompt", "{\"3\": {\"class_type\": \"KSampler\", \"inputs\": {\"seed\": 1, \"model\": [\"4\", 0]}}, \"4\": {\"class_type\": \"CheckpointLoaderSimple\", \"inputs\": {\"ckpt_name\": \"v1-5.safetensors\"}}}")]),
            "local.png was made with v1-5.safetensors, which is not a model on the hub: no screen here can use its settings." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileWithoutSettingsAScreenCanUseIsSaidSoAndTheScreenStays(string name, byte[] bytes, string said)
    {
        Hand(File(name, bytes), "Pictures");

        Assert.Equal("Pictures", app.World.Scenes.Current);
        Assert.Contains(app.Log, line => line.Plain == said);
    }

    [Fact]
    public void EveryShippedScreenTakesAPictureFromOutside()
    {
        // The loop ends at the first scene that fails, so the message has to carry the scene's
        // name.
        foreach (var scene in ShippedScenes.Library().BuildList)
        {
            app.Load(scene);
            app.Step();
            Assert.True(app.World.Scenes.Objects.Any(o => o.IsActive && o.Get<PictureFromOutside>() is not null), $"{scene} does not take a picture from outside.");
        }
    }
}
