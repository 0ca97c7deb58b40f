using System.Numerics;
using System.Text.Json.Nodes;

namespace Easel.Desktop.Tests;

/// <summary>
/// Where a person finds things on the shipped screens: the rects of the scene files beside the app
/// (a scene's own objects, then its template's), so that the tests follow the layout when it moves.
/// The window opens at the reference size, so a layout point is a window point.
/// </summary>
internal static class ScenePoints
{
    private static string Folder => Path.Combine(AppProcess.OutputFolder, "Scenes");

    public static Vector2 Centre(string scene, string objectName)
    {
        var (x, y, width, height) = Rect(scene, objectName);
        return new Vector2(x + width / 2, y + height / 2);
    }

    public static (int X, int Y, int Width, int Height) Rect(string scene, string objectName)
    {
        var root = Read($"{scene}.scene.json");
        var found = Find(root, objectName);
        if (found is null && root["template"]?.GetValue<string>() is { } template)
            found = Find(Read($"{template}.template.json"), objectName);
        var rect = found?["rect"]?.AsArray() ?? throw new InvalidOperationException($"Scene {scene} has no object '{objectName}' with a rect.");
        return ((int)rect[0]!.GetValue<float>(), (int)rect[1]!.GetValue<float>(), (int)rect[2]!.GetValue<float>(), (int)rect[3]!.GetValue<float>());
    }

    private static JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Folder, file)))!;

    private static JsonNode? Find(JsonNode root, string name) =>
        root["objects"]?.AsArray().FirstOrDefault(o => o?["name"]?.GetValue<string>() == name);
}
