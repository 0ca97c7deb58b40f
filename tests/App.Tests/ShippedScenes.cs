using System.Text.RegularExpressions;
using Easel.Assets;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// The app's own scene folder and what tests need to know about its screens.
internal static partial class ShippedScenes
{
    public static SceneLibrary Library() => SceneLibrary.FromFolder(Easel.Assets.AssetsLibrary.ScenesFolder);

    /// <summary>
    /// The world every app test that opens a shipped screen starts from: the shipped scenes, the app's
    /// components and art, and a clean class-wide state. Shipped screens register their pause button
    /// in that state, so a test class that uses this belongs to <see cref="ClassWideStateCollection"/>.
    /// </summary>
    /// <param name="settings">Setting values by key ("Section:Name"); none by default, so hosts and ad units are unset.</param>
    /// <param name="gallery">Makes the world's gallery from the temporary home's environment; null keeps the harness's fake.</param>
    /// <param name="library">Scenes to use in place of a fresh copy of the shipped ones, for a test that adds or shares its own.</param>
    /// <param name="standIns">Running stand-ins' values, serving the bases that <paramref name="settings"/> leave empty.</param>
    public static AppHarness Harness(
        IReadOnlyDictionary<string, string?>? settings = null,
        Func<EnvironmentVariables, IGallery>? gallery = null,
        SceneLibrary? library = null,
        IReadOnlyList<StandInValues>? standIns = null)
    {
        ClassWideState.Reset();
        return AppScenes.WithTheApp(library ?? Library(), settings, gallery, standIns);
    }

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
