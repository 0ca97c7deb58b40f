/*
 * Drives the shipped Storage scene by tapping its buttons, then checks its labels and the files it
 * writes. xUnit makes a new instance for each test, so the constructor resets the class-wide state
 * before every one. Most tests start from Open, and TapAndRead waits for pending writes before it
 * reads the status. The sample tests share data.xml in the current directory, so each deletes it
 * in a finally block.
 */
using Easel.Assets;

namespace Easel.App.Tests;

// The shipped storage screen, tapped as a person would.
[Collection(ClassWideStateCollection.Name)]
public class StorageScreenTests
{
    public StorageScreenTests() => ClassWideState.Reset();

    /// <summary>
    /// The caller owns the returned harness and must dispose it.
    /// </summary>
    private static AppHarness Open()
    {
        var app = AppScenes.Harness(ShippedScenes.Library());
        app.Load("Storage");
        app.Step(2);
        return app;
    }

    [Fact]
    public void TheValuesChangedOnScreenAreSavedAndTheLabelsShowTheLoadedOnes()
    {
        using var app = Open();
        Assert.Equal("Nothing saved yet", TapAndRead(app, "LoadButton"));

        for (var i = 0; i < 3; i++)
            app.Tap("PlusButton");
        app.Tap("VisibilityButton");
        Assert.Equal(("Int = 3", "visibility = true"), (app.Label("NumberLabel"), app.Label("VisibilityLabel")));
        Assert.Equal("Saved to playerInfo.dat", TapAndRead(app, "SaveButton"));

        // Five taps down from 3 give -2, so the number may go below zero. Both values now differ
        // from the saved ones, which lets the load below prove that it restores them.
        for (var i = 0; i < 5; i++)
            app.Tap("MinusButton");
        app.Tap("VisibilityButton");
        Assert.Equal(("Int = -2", "visibility = false"), (app.Label("NumberLabel"), app.Label("VisibilityLabel")));

        Assert.Equal("Loaded from playerInfo.dat", TapAndRead(app, "LoadButton"));
        Assert.Equal(("Int = 3", "visibility = true"), (app.Label("NumberLabel"), app.Label("VisibilityLabel")));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ASecondVisitShowsTheControllerKeptFromTheFirst()
    {
        using var app = Open();
        Assert.Equal("Surviving controller: this visit's own, the first one made", app.Label("ControllerLabel"));
        // Kept so that the check after the second visit compares the object itself, not just an
        // equal one.
        var first = GameController.instance;

        app.Tap("BackButton");
        app.Step(2);
        Assert.Equal("ToysMenu", app.World.Scenes.Current);
        app.Tap("StorageButton");
        app.Step(2);

        Assert.Equal("Storage", app.World.Scenes.Current);
        Assert.Equal("Surviving controller: kept from an earlier visit; this visit's was removed", app.Label("ControllerLabel"));
        Assert.Same(first, GameController.instance);
        // The second visit's own controller object must be gone from the scene, not merely
        // ignored.
        Assert.Single(app.World.Scenes.Objects, o => o.Name == "GameController");
    }

    [Fact]
    public void TheSampleButtonShowsTheSamplesLines()
    {
        using var app = Open();
        var file = Path.Combine(Environment.CurrentDirectory, "data.xml");
        try
        {
            app.Tap("SampleButton");

            // Thirteen lines are indexes 0 to 12: one block ends at 5, a blank line stands at 6,
            // and a second block ends at 12 with member5 empty.
            var lines = app.Label("SampleOutput").Split('\n');
            Assert.Equal(13, lines.Length);
            Assert.Equal(("member5 = 'hello world!'", "", "member5 = ''"), (lines[5], lines[6], lines[12]));
            Assert.True(File.Exists(file));
            Assert.Empty(app.Errors);
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a tap that failed before
            // writing still reports its own error.
            File.Delete(file);
        }
    }

    [Fact]
    public void TheSampleFileNamesTheLibraryOfTheSettingAsThePlayerRecordDoes()
    {
        const string Library = "Easel.App.Tests";
        // Copies the shipped settings and changes one key. The indexer replaces an entry already
        // there, where Add would throw.
        var settings = new Dictionary<string, string?>(AppScenes.ShippedSettings) { ["Scripts:Library"] = Library };
        using var app = AppScenes.WithTheApp(ShippedScenes.Library(), settings, null);
        app.Load("Storage");
        app.Step(2);
        var file = Path.Combine(Environment.CurrentDirectory, "data.xml");
        try
        {
            app.Tap("SampleButton");

            // Comparing bytes covers encoding and white space as well as the library name.
            Assert.Equal(ReferenceSerializer.Write(new Gameobject(), Library, "Gameobject"), File.ReadAllBytes(file));
            Assert.Empty(app.Errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string TapAndRead(AppHarness app, string button)
    {
        app.Tap(button);
        // A save is told once its file is written.
        app.FinishWrites();
        return app.Label("StatusLabel");
    }
}
