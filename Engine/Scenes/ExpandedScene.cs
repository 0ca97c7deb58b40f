/*
 * Builds JSON text for a scene's objects, reading the scene data without changing it and keeping
 * nothing between calls. Write lays out brackets, commas and line ends itself and asks ToJson for
 * each object's node. Plain supplies the properties that are present for every object, and ToJson
 * then inserts the optional ones at set places.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Easel.Engine.Scenes;

// A scene's objects as loading sees them (template, pieces and rows applied), written one object a
// line so that two versions compare line by line.
internal static class ExpandedScene
{
    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(SceneData scene)
    {
        var text = new StringBuilder("[\n");
        // The last object gets no comma, and an empty scene gives "[", a line end, "]".
        for (var i = 0; i < scene.Objects.Count; i++)
        {
            text.Append("  ").Append(ToJson(scene.Objects[i]).ToJsonString(Compact));
            text.Append(i < scene.Objects.Count - 1 ? ",\n" : "\n");
        }
        return text.Append(']').ToString();
    }

    private static JsonObject ToJson(ObjectData obj)
    {
        // Position 4 below counts on Plain's order: name 0, active 1, parent 2, rect 3.
        var json = Plain(obj);
        // Only where given, so that a scene without wide rects expands as it always did.
        if (obj.WideRect is { } wide)
            json.Insert(4, "wide", new JsonArray(wide.X, wide.Y, wide.Width, wide.Height));
        if (obj.PopUp)
            json.Insert(json.IndexOf("components"), "popUp", true);
        if (obj.ScreenTitle)
            json.Insert(json.IndexOf("components"), "screenTitle", true);
        return json;
    }

    private static JsonObject Plain(ObjectData obj) => new()
    {
        ["name"] = obj.Name,
        ["active"] = obj.Active,
        ["parent"] = obj.Parent,
        ["rect"] = new JsonArray(obj.Rect.X, obj.Rect.Y, obj.Rect.Width, obj.Rect.Height),
        ["components"] = new JsonArray([.. obj.Components.Select(ToJson)]),
    };

    /// <summary>
    /// Values are cloned because a JsonNode can have only one parent, and these already belong to
    /// the scene data.
    /// </summary>
    private static JsonObject ToJson(ComponentData component) => new()
    {
        ["type"] = component.Type,
        ["fields"] = new JsonObject(component.Fields.Select(pair => new KeyValuePair<string, JsonNode?>(pair.Key, pair.Value?.DeepClone()))),
        ["onClick"] = new JsonArray([.. component.OnClick.Select(click => new JsonObject
        {
            ["object"] = click.Object,
            ["component"] = click.Component,
            ["method"] = click.Method,
            ["argument"] = click.Argument?.DeepClone(),
        })]),
    };
}
