namespace Easel.Engine.Core;

/// <summary>
/// The scenes an app can load, by name, and the build list that orders them by index. A folder
/// holds <c>NAME.scene.json</c> files, <c>NAME.template.json</c> layouts that scenes share, and
/// <c>build.json</c>, the array of scene names in build order. Files are read when first needed.
/// </summary>
public sealed class SceneLibrary
{
    private readonly Dictionary<string, Text> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Text> templates = new(StringComparer.Ordinal);
    private readonly List<string> buildList = [];

    /// <summary>The scene names in build order; index 0 is the first scene.</summary>
    public IReadOnlyList<string> BuildList => buildList;

    /// <summary>Every scene name known, in or out of the build list.</summary>
    public IEnumerable<string> Names => scenes.Keys;

    /// <summary>Reads a scene folder (see the class summary).</summary>
    public static SceneLibrary FromFolder(string folder)
    {
        var library = new SceneLibrary();
        foreach (var path in Directory.EnumerateFiles(folder, "*.template.json"))
            library.templates[Path.GetFileName(path)[..^".template.json".Length]] = new Text(null, path);
        foreach (var path in Directory.EnumerateFiles(folder, "*.scene.json"))
            library.scenes[Path.GetFileName(path)[..^".scene.json".Length]] = new Text(null, path);
        var build = Path.Combine(folder, "build.json");
        if (File.Exists(build))
            library.SetBuildList(Data.Json.Read<string[]>(File.ReadAllText(build)));
        return library;
    }

    /// <summary>Adds (or replaces) a scene given as JSON text.</summary>
    public void Add(string name, string json) => scenes[name] = new Text(json, null);

    /// <summary>Adds (or replaces) a template given as JSON text.</summary>
    public void AddTemplate(string name, string json) => templates[name] = new Text(json, null);

    /// <summary>Sets the build list; unknown names are kept and fail when loaded.</summary>
    public void SetBuildList(IEnumerable<string> names)
    {
        buildList.Clear();
        buildList.AddRange(names);
    }

    /// <summary>True when a scene of that name exists.</summary>
    public bool Contains(string name) => scenes.ContainsKey(name);

    internal SceneData Read(string name) =>
        SceneFile.Parse(name, scenes[name].Json, template => templates.GetValueOrDefault(template)?.Json);

    // JSON given as text, or a file read on first use and kept.
    private sealed class Text(string? json, string? path)
    {
        public string Json => json ??= File.ReadAllText(path!);
    }
}
