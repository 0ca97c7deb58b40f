using System.Text.Json;

namespace Easel.Engine.Scenes;

/// <summary>
/// The scenes an app can load, by name, and the build list that orders them by index. A folder
/// holds <c>NAME.scene.json</c> files, <c>NAME.template.json</c> layouts that scenes share,
/// <c>NAME.piece.json</c> objects that scenes, templates and other pieces place by name, and
/// <c>build.json</c>, the array of scene names in build order. Files are read when first needed.
/// </summary>
public sealed class SceneLibrary
{
    private readonly Dictionary<string, Text> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Text> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Text> pieces = new(StringComparer.Ordinal);
    private readonly List<string> buildList = [];

    /// <summary>The scene names in build order; index 0 is the first scene.</summary>
    public IReadOnlyList<string> BuildList => buildList;

    /// <summary>Every scene name known, in or out of the build list.</summary>
    public IEnumerable<string> Names => scenes.Keys;

    /// <summary>
    /// Reads a scene folder (see the class summary). Throws <see cref="FormatException"/>, naming the
    /// file and the place, when the folder or its build list cannot be read; a scene file that cannot
    /// be read is kept and fails when it is loaded.
    /// </summary>
    public static SceneLibrary FromFolder(string folder)
    {
        var library = new SceneLibrary();
        try
        {
            // Files are read when a scene first needs them, so that start-up reads only the first.
            foreach (var path in Directory.EnumerateFiles(folder, "*.template.json"))
                library.templates[Path.GetFileName(path)[..^".template.json".Length]] = new Text(null, path);
            foreach (var path in Directory.EnumerateFiles(folder, "*.piece.json"))
                library.pieces[Path.GetFileName(path)[..^".piece.json".Length]] = new Text(null, path);
            foreach (var path in Directory.EnumerateFiles(folder, "*.scene.json"))
                library.scenes[Path.GetFileName(path)[..^".scene.json".Length]] = new Text(null, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"The scene folder {folder} cannot be read: {error.Message}", error);
        }
        var build = Path.Combine(folder, "build.json");
        if (File.Exists(build))
            library.SetBuildList(ReadBuildList(build));
        return library;
    }

    /// <summary>Adds (or replaces) a scene given as JSON text.</summary>
    public void Add(string name, string json) => scenes[name] = new Text(json, null);

    /// <summary>Adds (or replaces) a template given as JSON text.</summary>
    public void AddTemplate(string name, string json) => templates[name] = new Text(json, null);

    /// <summary>Adds (or replaces) a piece given as JSON text.</summary>
    public void AddPiece(string name, string json) => pieces[name] = new Text(json, null);

    /// <summary>Sets the build list; unknown names are kept and fail when loaded.</summary>
    public void SetBuildList(IEnumerable<string> names)
    {
        buildList.Clear();
        buildList.AddRange(names);
    }

    /// <summary>True when a scene of that name exists.</summary>
    public bool Contains(string name) => scenes.ContainsKey(name);

    /// <summary>Why the scene <paramref name="name"/> cannot be loaded (naming its file and the place), or null when it can.</summary>
    public string? Problem(string name)
    {
        if (!Contains(name))
            return $"No scene is called '{name}'.";
        try
        {
            Read(name);
            return null;
        }
        catch (FormatException error)
        {
            return error.Message;
        }
    }

    /// <summary>
    /// The objects the scene <paramref name="name"/> loads, as JSON with its template, pieces and rows
    /// applied, one object a line. Throws <see cref="FormatException"/> as loading would.
    /// </summary>
    public string Expanded(string name) => ExpandedScene.Write(Read(name));

    internal SceneData Read(string name)
    {
        var scene = scenes[name];
        try
        {
            return SceneFile.Parse(name, scene.Json, template => Source(templates, template), piece => Source(pieces, piece));
        }
        catch (FormatException error) when (scene.Path is { } file && !error.Message.StartsWith(file, StringComparison.Ordinal))
        {
            throw new FormatException($"{file}: {error.Message}", error);
        }
    }

    private static SceneSource? Source(Dictionary<string, Text> texts, string name) =>
        texts.GetValueOrDefault(name) is { } text ? new SceneSource(text.Json, text.Path) : null;

    // Read as a document, not through the serializer, whose first use costs the start-up tens of
    // compiled methods.
    private static string[] ReadBuildList(string path)
    {
        var names = new List<string>();
        try
        {
            using var list = JsonDocument.Parse(File.ReadAllBytes(path));
            if (list.RootElement.ValueKind != JsonValueKind.Array)
                throw new FormatException($"The build list {path} is not a JSON array of scene names.");
            foreach (var entry in list.RootElement.EnumerateArray())
            {
                names.Add(entry.ValueKind switch
                {
                    JsonValueKind.String when entry.GetString() is { Length: > 0 } name => name,
                    JsonValueKind.String or JsonValueKind.Null =>
                        throw new FormatException($"The build list {path} holds an entry that is not a scene name."),
                    _ => throw new FormatException($"The build list {path} is not a JSON array of scene names: entry {names.Count} is {entry.ValueKind.ToString().ToLowerInvariant()}."),
                });
            }
        }
        catch (JsonException json)
        {
            var reason = json.Message.Split(" LineNumber:", 2)[0].Trim();
            var place = json.LineNumber is { } line ? $" at line {line + 1}, column {json.BytePositionInLine + 1}" : "";
            throw new FormatException($"The build list {path} is not a JSON array of scene names{place}: {reason}", json);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"The build list {path} cannot be read: {error.Message}", error);
        }
        return [.. names];
    }

    // JSON given as text, or a file read on first use and kept; a file that cannot be read fails
    // each time it is needed, naming itself.
    private sealed class Text(string? json, string? path)
    {
        public string? Path => path;

        public string Json
        {
            get
            {
                if (json is not null)
                    return json;
                try
                {
                    return json = File.ReadAllText(path!);
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    throw new FormatException($"{path} cannot be read: {error.Message}", error);
                }
            }
        }
    }
}
