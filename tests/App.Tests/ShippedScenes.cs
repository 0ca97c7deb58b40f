using System.Text.RegularExpressions;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// The app's own scene folder and what tests need to know about its screens.
internal static partial class ShippedScenes
{
    public static SceneLibrary Library() => SceneLibrary.FromFolder(Easel.Assets.AssetsLibrary.ScenesFolder);

    public static bool IsModelScreen(string scene) => ModelScreenName().IsMatch(scene);

    // ImageGeneration is screen 1, ImageGenerationN screen N.
    public static int ScreenNumber(string scene) =>
        ModelScreenName().Match(scene) is { Success: true } match
            ? match.Groups[1].Value.Length == 0 ? 1 : int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)
            : throw new ArgumentException($"{scene} is not a model screen.", nameof(scene));

    /// <summary>The active buttons of the loaded scene, by object name, in load order.</summary>
    public static IReadOnlyList<(string Name, string Text)> Buttons(AppHarness app) =>
        [.. app.World.Scenes.Objects.Where(o => o.IsActive && o.Get<Button>() is not null).Select(o => (o.Name, o.Get<Button>()!.Text))];

    [GeneratedRegex(@"^ImageGeneration([0-9]*)$")]
    private static partial Regex ModelScreenName();
}
