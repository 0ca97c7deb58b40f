namespace Easel.Engine.Tests;

// Small scene files for the tests, written as they would be on disk.
internal static class Scenes
{
    public static SceneLibrary Library(params (string Name, string Json)[] scenes)
    {
        var library = new SceneLibrary();
        foreach (var (name, json) in scenes)
            library.Add(name, json);
        library.SetBuildList(scenes.Select(s => s.Name));
        return library;
    }

    public static AppHarness Harness(params (string Name, string Json)[] scenes) =>
        new(Library(scenes), null, typeof(Scenes).Assembly);

    public const string OneRecorder = """
        { "objects": [ { "name": "Thing", "components": [ { "type": "Recorder", "fields": { "tag": "a" } } ] } ] }
        """;
}
