using System.Numerics;
using System.Text.Json.Nodes;
using Easel.Engine.Core;

namespace Easel.Desktop.Tests;

/// <summary>
/// Where a person finds things on the shipped screens: the rects of the scenes beside the app as they
/// load (template, pieces and rows applied), so that the tests follow the layout when it moves.
/// The window opens at the reference size, so a layout point is a window point.
/// </summary>
internal static class ScenePoints
{
    private static readonly Lazy<SceneLibrary> Library = new(() => SceneLibrary.FromFolder(Path.Combine(AppProcess.OutputFolder, "Scenes")));

    public static Vector2 Centre(string scene, string objectName)
    {
        var (x, y, width, height) = Rect(scene, objectName);
        return new Vector2(x + width / 2, y + height / 2);
    }

    public static (int X, int Y, int Width, int Height) Rect(string scene, string objectName)
    {
        var found = JsonNode.Parse(Library.Value.Expanded(scene))!.AsArray().FirstOrDefault(o => o?["name"]?.GetValue<string>() == objectName);
        var rect = found?["rect"]?.AsArray() ?? throw new InvalidOperationException($"Scene {scene} has no object '{objectName}' with a rect.");
        return ((int)rect[0]!.GetValue<float>(), (int)rect[1]!.GetValue<float>(), (int)rect[2]!.GetValue<float>(), (int)rect[3]!.GetValue<float>());
    }
}
