/*
 * Loads small scenes that each may hold a GameController and checks which one stays in the static
 * GameController.instance. That field outlives a harness, so the constructor resets class-wide
 * state before each test. Open builds the app with its scenes, and Keepers finds the controllers'
 * objects by name after each load.
 */
using Easel.Assets;

namespace Easel.App.Tests;

// The first controller survives every scene load with its values; later ones remove their own object.
[Collection(ClassWideStateCollection.Name)]
public class GameControllerTests
{
    private const string WithController = """
        { "objects": [
            { "name": "Keeper", "components": [ { "type": "GameController", "fields": { "String": "${text}", "Int": "${number}", "Bool": true, "Float": 1.5 } } ] },
            { "name": "Other", "components": [] }
        ], "values": { "text": "first", "number": 1 } }
        """;

    public GameControllerTests() => ClassWideState.Reset();

    /// <summary>
    /// Later is the Level text with other values. The replaced piece must match the text above to
    /// the letter, or both scenes would be equal and prove nothing.
    /// </summary>
    private static AppHarness Open() =>
        AppScenes.Harness(["Level", "Later", "Plain"],
            ("Level", WithController),
            ("Later", WithController.Replace("\"first\", \"number\": 1", "\"later\", \"number\": 2", StringComparison.Ordinal)),
            ("Plain", AppScenes.Empty));

    private static IReadOnlyList<SceneObject> Keepers(AppHarness app) => [.. app.World.Scenes.Objects.Where(o => o.Name == "Keeper")];

    [Fact]
    public void ASceneLoadedAgainKeepsTheFirstControllerWithItsValuesAndRemovesTheNewOnesObject()
    {
        using var app = Open();
        app.Load("Level");
        var first = GameController.instance;
        Assert.NotNull(first);

        // Covers the same scene again, one without a controller, and one whose controller has
        // other values.
        foreach (var scene in new[] { "Level", "Plain", "Later", "Level" })
        {
            app.Load(scene);
            // The count is taken after a frame, when the newcomer's object has been removed.
            app.Step();
            var keeper = Assert.Single(Keepers(app));
            Assert.Same(first, keeper.Get<GameController>());
            Assert.Same(first, GameController.instance);
            Assert.Equal(("first", 1, true, 1.5f), (first.String, first.Int, first.Bool, first.Float));
        }
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ADestroyedControllerCountsAsNoneSoTheNextOneTakesItsPlace()
    {
        using var app = Open();
        app.Load("Level");
        var first = GameController.instance!;
        // The static field may still refer to this controller, so the next one must judge it by
        // whether it was destroyed.
        app.World.Destroy(first.Object);
        app.Step();

        app.Load("Later");

        var second = Assert.Single(Keepers(app)).Get<GameController>();
        Assert.NotSame(first, second);
        Assert.Same(second, GameController.instance);
        Assert.Equal("later", second!.String);
        Assert.True(second.Object.SurvivesSceneLoads);
    }
}
