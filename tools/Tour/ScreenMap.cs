using System.Numerics;
using System.Text.Json.Nodes;
using Easel.Engine.Graphics;
using Easel.Engine.Scenes;

namespace Easel.Tour;

/// <summary>
/// What a person sees on each shipped screen, read from its scene data as the app lays it out: where
/// a named control sits in a window of a given size (portrait or wide, letterboxed as the window
/// does), and the buttons that lead from screen to screen, for the shortest way between two screens.
/// </summary>
internal sealed class ScreenMap
{
    private readonly SceneLibrary library;
    private readonly Dictionary<string, JsonArray> expanded = new(StringComparer.Ordinal);

    public ScreenMap(string scenesFolder) => library = SceneLibrary.FromFolder(scenesFolder);

    public IReadOnlyList<string> BuildList => library.BuildList;

    /// <summary>True when the scene has an object of that name, active as it loads.</summary>
    public bool Has(string scene, string objectName) => Find(scene, objectName) is { } found && found["active"]?.GetValue<bool>() != false;

    /// <summary>The centre of the object in a window of the given size.</summary>
    public Vector2 Centre(string scene, string objectName, int windowWidth, int windowHeight)
    {
        var found = Find(scene, objectName) ?? throw new InvalidOperationException($"Scene {scene} has no object '{objectName}'.");
        var arrangement = Arrangements.For(windowWidth, windowHeight);
        var rect = ToRect(found["rect"]!.AsArray());
        if (arrangement != Arrangement.Portrait)
            rect = found["wide"] is JsonArray wide ? ToRect(wide) : Arrangements.Follow(rect);
        var size = Arrangements.Size(arrangement);
        var scale = MathF.Min(windowWidth / size.X, windowHeight / size.Y);
        var offset = new Vector2(MathF.Round((windowWidth - size.X * scale) / 2), MathF.Round((windowHeight - size.Y * scale) / 2));
        return offset + new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2) * scale;
    }

    /// <summary>The buttons to tap, in order, to go from one screen to another; null when none leads there.</summary>
    public List<(string Scene, string Button)>? Route(string from, string to)
    {
        var cameBy = new Dictionary<string, (string Scene, string Button)>(StringComparer.Ordinal) { [from] = ("", "") };
        var queue = new Queue<string>([from]);
        while (queue.Count > 0)
        {
            var scene = queue.Dequeue();
            if (scene == to)
            {
                var route = new List<(string, string)>();
                for (var at = to; at != from; at = cameBy[at].Scene)
                    route.Insert(0, cameBy[at]);
                return route;
            }
            foreach (var (button, target) in Doors(scene))
            {
                if (library.Contains(target) && cameBy.TryAdd(target, (scene, button)))
                    queue.Enqueue(target);
            }
        }
        return null;
    }

    // The active buttons of a screen that load another screen, with the screen each loads. Back goes
    // where the person came from, which on the tour's walks from the menus down is the screen it names.
    private IEnumerable<(string Button, string Target)> Doors(string scene) =>
        from item in Objects(scene)
        where item["active"]?.GetValue<bool>() != false && item["rect"] is JsonArray
        from component in item["components"]?.AsArray() ?? []
        where component?["type"]?.GetValue<string>() == "Button"
        from call in component!["onClick"]?.AsArray() ?? []
        where call?["method"]?.GetValue<string>() is "LoadScene" or "Back" && call["argument"] is JsonValue
        select (item["name"]!.GetValue<string>(), call!["argument"]!.GetValue<string>());

    private JsonObject? Find(string scene, string objectName) =>
        Objects(scene).FirstOrDefault(item => item["name"]?.GetValue<string>() == objectName);

    private IEnumerable<JsonObject> Objects(string scene)
    {
        if (!expanded.TryGetValue(scene, out var objects))
            expanded[scene] = objects = JsonNode.Parse(library.Expanded(scene))!.AsArray();
        return objects.OfType<JsonObject>();
    }

    private static LayoutRect ToRect(JsonArray rect) =>
        new(rect[0]!.GetValue<float>(), rect[1]!.GetValue<float>(), rect[2]!.GetValue<float>(), rect[3]!.GetValue<float>());
}
