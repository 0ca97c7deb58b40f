/*
 * Tests what SceneLibrary makes of a folder with faulty files in it. A faulty scene or piece does
 * not stop FromFolder: Problem reports the fault, and loading that scene logs one error while the
 * current scene stays. A build list that cannot be read does stop FromFolder, with a
 * FormatException. Both tests write real files to a temporary folder and look for the full path of
 * the faulty one in the message.
 */
namespace Easel.Engine.Tests;

// Scene files and build lists that cannot be read never leave an empty screen or an exception.
public class BrokenSceneTests
{
    /// <summary>
    /// The place counts objects from 0 but table rows from 1: in the case with rows A and B, the
    /// piece is objects[0], and B is "row 2", with 1 value for 2 columns. In the last case the
    /// scene itself is sound, and the error has to name the piece's file instead.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" ", "Broken.scene.json", "not valid JSON at line 1, column")]
    [InlineData("{\"objects\": 5}", "Broken.scene.json", "\"objects\" is not an array")]
    [InlineData("{ \"template\": \"Nowhere\" }", "Broken.scene.json", "the template 'Nowhere', which does not exist")]
    [InlineData("{ \"objects\": [ { \"name\": 5 } ] }", "Broken.scene.json", "wrong kind")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"rect\": [1, null, 2, 3] } ] }", "Broken.scene.json", "a rect is [x, y, width, height]")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": {} } ] }", "Broken.scene.json", "\"components\" is not an array")]
    [InlineData("[]", "Broken.scene.json", "not a JSON object")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" }, { \"piece\": \"Nowhere\" } ] }", "Broken.scene.json", "objects[1]: there is no piece called 'Nowhere'")]
    [InlineData("{ \"objects\": [ { \"piece\": \"Row\", \"columns\": [\"name\", \"rect\"], \"rows\": [[\"A\", [0, 0, 1, 1]], [\"B\"]] } ] }", "Broken.scene.json", "objects[0] (piece 'Row'), row 2: a row gives one value for each of the 2 columns (name, rect), this one gives 1")]
    [InlineData("{ \"objects\": [ { \"piece\": \"Row\", \"rows\": [[\"A\"]] } ] }", "Broken.scene.json", "objects[0] (piece 'Row'): \"columns\" is not an array of value names")]
    [InlineData("{ \"objects\": [ { \"piece\": \"Row\", \"values\": { \"name\": \"A\" } } ] }", "Broken.scene.json", "gives no value for '${rect}' (objects[0] (piece 'Row')[0])")]
    [InlineData("{ \"objects\": [ { \"piece\": \"Loop\" } ] }", "Broken.scene.json", "the piece 'Loop' places itself")]
    [InlineData("{ \"objects\": [ { \"piece\": \"Bad\" } ] }", "Bad.piece.json", "is not valid JSON at line 1, column")]
    public void ABrokenSceneLeavesTheCurrentOneOnShowAndOneLineNamesTheFileAndThePlace(string json, string file, string place)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Good.scene.json"), Scenes.OneRecorder);
        File.WriteAllText(folder.File("Broken.scene.json"), json);
        File.WriteAllText(folder.File("build.json"), """["Good", "Broken"]""");
        File.WriteAllText(folder.File("Row.piece.json"), """{ "objects": [ { "name": "${name}", "rect": "${rect}" } ] }""");
        File.WriteAllText(folder.File("Loop.piece.json"), """{ "objects": [ { "piece": "Loop" } ] }""");
        // This piece is on disk in every case, but only the case that uses it may report it: an
        // extra error line would fail the Assert.Single below.
        File.WriteAllText(folder.File("Bad.piece.json"), """{ "objects": [ """);
        var library = SceneLibrary.FromFolder(folder.Path);
        using var app = new AppHarness(library, null, typeof(Scenes).Assembly);
        app.Load("Good");

        Assert.NotNull(library.Problem("Broken"));
        app.World.Scenes.Load("Broken");
        app.Step(2);

        Assert.Equal("Good", app.World.Scenes.Current);
        // Finding an object shows that the scene's content is still there, not just its name in
        // Current.
        Assert.NotNull(app.World.Scenes.Find("Thing"));
        var line = Assert.Single(app.Errors);
        Assert.Contains(folder.File(file), line, StringComparison.Ordinal);
        Assert.Contains(place, line, StringComparison.Ordinal);
        Assert.Null(library.Problem("Good"));
    }

    /// <summary>
    /// Valid JSON can fail too: an object, or a number among the names, gets the same message as a
    /// cut-off array, while null gets one of its own.
    /// </summary>
    [Theory]
    [InlineData("[\"Good\", ", "not a JSON array of scene names at line 1, column")]
    [InlineData("{\"scenes\": []}", "not a JSON array of scene names")]
    [InlineData("[\"Good\", null]", "an entry that is not a scene name")]
    [InlineData("[\"Good\", 3]", "not a JSON array of scene names")]
    public void ABuildListThatCannotBeReadIsAFormatErrorNamingTheFile(string json, string place)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Good.scene.json"), Scenes.OneRecorder);
        File.WriteAllText(folder.File("build.json"), json);

        var error = Assert.Throws<FormatException>(() => SceneLibrary.FromFolder(folder.Path));

        Assert.Contains(folder.File("build.json"), error.Message, StringComparison.Ordinal);
        Assert.Contains(place, error.Message, StringComparison.Ordinal);
    }
}
