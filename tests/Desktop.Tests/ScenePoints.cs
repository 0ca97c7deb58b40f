using System.Numerics;
using System.Text.Json.Nodes;
using Easel.Engine.Core;

namespace Easel.Desktop.Tests;

/// <summary>
/// Where a person finds things on the shipped screens and the check screen: the rects of the scenes
/// beside these tests as they load (template, pieces and rows applied), so that the tests follow the
/// layout when it moves.
/// On the shared display the window opens at the reference size, so a layout point is a window point.
/// </summary>
internal static class ScenePoints
{
    private static readonly Lazy<SceneLibrary> Shipped = new(() => SceneLibrary.FromFolder(Path.Combine(AppContext.BaseDirectory, "Scenes")));
    private static readonly Lazy<SceneLibrary> Check = new(() => SceneLibrary.FromFolder(Path.Combine(AppContext.BaseDirectory, "HostCheckScenes")));

    // The check screen is an app of its own, with its own scenes folder.
    private static SceneLibrary LibraryOf(string scene) => Check.Value.Contains(scene) ? Check.Value : Shipped.Value;

    public static Vector2 Centre(string scene, string objectName)
    {
        var (x, y, width, height) = Rect(scene, objectName);
        return new Vector2(x + width / 2, y + height / 2);
    }

    public static (int X, int Y, int Width, int Height) Rect(string scene, string objectName)
    {
        var rect = Find(scene, objectName)["rect"]?.AsArray() ?? throw new InvalidOperationException($"Scene {scene} has no object '{objectName}' with a rect.");
        return Whole(ToRect(rect));
    }

    /// <summary>The object's centre in the wide layout, which a window of exactly its size shows at scale 1.</summary>
    public static Vector2 WideCentre(string scene, string objectName)
    {
        var rect = WideRect(scene, objectName);
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    public static (int X, int Y, int Width, int Height) WideRect(string scene, string objectName)
    {
        var found = Find(scene, objectName);
        if (found["wide"]?.AsArray() is { } wide)
            return Whole(ToRect(wide));
        var rect = found["rect"]?.AsArray() ?? throw new InvalidOperationException($"Scene {scene} has no object '{objectName}' with a rect.");
        return Whole(Arrangements.Follow(ToRect(rect)));
    }

    /// <summary>Every object of the scene that has a rect, by name, with its portrait rect.</summary>
    public static IEnumerable<(string Name, (int X, int Y, int Width, int Height) Rect)> Rects(string scene) =>
        JsonNode.Parse(LibraryOf(scene).Expanded(scene))!.AsArray()
            .Where(o => o?["rect"] is JsonArray)
            .Select(o => (o!["name"]?.GetValue<string>() ?? "", Whole(ToRect(o["rect"]!.AsArray()))));

    /// <summary>Every object of the scene that has a rect, by name, with its place in the wide layout.</summary>
    public static IEnumerable<(string Name, (int X, int Y, int Width, int Height) Rect)> WideRects(string scene) =>
        Rects(scene).Select(entry => (entry.Name, WideRect(scene, entry.Name)));

    private static JsonNode Find(string scene, string objectName) =>
        JsonNode.Parse(LibraryOf(scene).Expanded(scene))!.AsArray().FirstOrDefault(o => o?["name"]?.GetValue<string>() == objectName)
        ?? throw new InvalidOperationException($"Scene {scene} has no object '{objectName}'.");

    private static LayoutRect ToRect(JsonArray rect) =>
        new(rect[0]!.GetValue<float>(), rect[1]!.GetValue<float>(), rect[2]!.GetValue<float>(), rect[3]!.GetValue<float>());

    private static (int X, int Y, int Width, int Height) Whole(LayoutRect rect) =>
        ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
}
