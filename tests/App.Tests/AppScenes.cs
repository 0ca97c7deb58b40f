using Easel.Assets;
using Easel.Assets.Art;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.LocalServices;
using Easel.LocalServices.Chat;

namespace Easel.App.Tests;

// Worlds over scenes written in the tests, with the app's components, sprites and ad unit settings.
internal static class AppScenes
{
    public const string Empty = """{ "objects": [] }""";

    // Units 1 to 4 and 6 share a publisher number; unit 5 has its own.
    public static string AdUnit(int unit) =>
        $"ca-app-pub-{(unit == 5 ? "2222222222222222" : "1111111111111111")}/{unit:D10}";

    // One offline chat service for the whole run, so that the shipped chat screen gets its answer.
    private static readonly Lazy<ChatServer> Chat = new(() => StandIns.StartAsync(new ChatServer(ChatKey.Create())).GetAwaiter().GetResult());

    /// <summary>Settings that give each ad unit its <see cref="AdUnit"/> identifier and point the chat at the run's stand-in.</summary>
    public static IReadOnlyDictionary<string, string?> ShippedSettings
    {
        get
        {
            var settings = Enumerable.Range(1, 6).ToDictionary(unit => $"Adverts:AdUnit{unit}", unit => (string?)AdUnit(unit));
            foreach (var (key, value) in Chat.Value.Settings)
                settings[key] = value;
            return settings;
        }
    }

    public static AppHarness Harness(params (string Name, string Json)[] scenes) =>
        Harness(scenes.Select(s => s.Name), scenes);

    public static AppHarness Harness(IEnumerable<string> buildList, params (string Name, string Json)[] scenes) =>
        Harness(Library(buildList, scenes));

    public static SceneLibrary Library(IEnumerable<string> buildList, params (string Name, string Json)[] scenes)
    {
        var library = new SceneLibrary();
        foreach (var (name, json) in scenes)
            library.Add(name, json);
        library.SetBuildList(buildList);
        return library;
    }

    public static AppHarness Harness(SceneLibrary library) => WithTheApp(library, ShippedSettings, null);

    /// <summary>A world over <paramref name="library"/> that knows the app's components and draws with its art.</summary>
    public static AppHarness WithTheApp(SceneLibrary library, IReadOnlyDictionary<string, string?>? settings, Func<EnvironmentVariables, IGallery>? gallery, IReadOnlyList<StandInValues>? standIns = null)
    {
        var app = new AppHarness(library, settings, standIns, gallery, AssetsLibrary.Assembly);
        AppArt.Install(app.World);
        return app;
    }

    // A scene of one object carrying one component.
    public static string OneObject(string name, string type, bool active = true) =>
        $$"""{ "objects": [ { "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "components": [ { "type": "{{type}}" } ] } ] }""";
}

// Tests that read or write the app's class-wide state (the pause control's) run one at a time, each from a clean slate.
[CollectionDefinition(Name)]
public sealed class ClassWideStateCollection
{
    public const string Name = "Class-wide state";
}
