/*
 * Turns a scene's JSON text into a SceneData, a flat list of objects with their rects, components
 * and click listeners. Control runs from Parse to ParseScene, which parses the text, gathers
 * values, expands placeholders in the JSON tree and only then reads objects from it. Expansion
 * must come first, because the readers check the kind of each node and a placeholder is still a
 * string. A template goes through the same steps as the scene, and its objects come first in the
 * list. Malformed input surfaces as a FormatException that names the scene or template.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Easel.Engine.Core;

// Reads scene files: an optional template (whose "${key}" placeholders take the scene's values),
// then the scene's own objects.
internal static partial class SceneFile
{
    public static SceneData Parse(string name, string json, Func<string, string?> findTemplate)
    {
        try
        {
            // ReadObjects is lazy, but ParseScene drains it through AddRange, so a GetValue that
            // meets the wrong kind throws inside this try.
            return ParseScene(name, json, findTemplate);
        }
        catch (InvalidOperationException error)
        {
            // A member of the wrong kind, for example a number where a name belongs.
            throw new FormatException($"Scene '{name}' has a value of the wrong kind: {error.Message}", error);
        }
    }

    private static SceneData ParseScene(string name, string json, Func<string, string?> findTemplate)
    {
        var root = ParseObject(json, $"scene '{name}'");
        var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        var objects = new List<ObjectData>();
        if (root["template"] is JsonValue templateName)
        {
            var template = findTemplate(templateName.GetValue<string>())
                ?? throw new FormatException($"Scene '{name}' uses the template '{templateName}', which does not exist.");
            var templateRoot = ParseObject(template, $"template '{templateName}'");
            CollectValues(templateRoot, values);
            // The scene's values go in after the template's and so win: with w as 100 in the
            // template and 200 in the scene, the template is laid out with 200. A key that only
            // the template gives keeps its value as a default.
            CollectValues(root, values);
            Substitute(templateRoot, values, name);
            objects.AddRange(ReadObjects(templateRoot, name));
        }
        // Without a template this is the only collection; after one it changes nothing, and the
        // scene's own objects can use the template's defaults too.
        CollectValues(root, values);
        Substitute(root, values, name);
        objects.AddRange(ReadObjects(root, name));
        return new SceneData(name, objects);
    }

    private static JsonObject ParseObject(string json, string what)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new FormatException($"The {what} is not a JSON object.");
        }
        catch (JsonException error)
        {
            // The exception's message ends with its own position, counted from zero; it is cut off
            // here because the text below gives the position counted from one. The column counts
            // bytes, so it runs ahead of the characters after non-ASCII text.
            var reason = error.Message.Split(" LineNumber:", 2)[0].Trim();
            throw new FormatException($"The {what} is not valid JSON at line {error.LineNumber + 1}, column {error.BytePositionInLine + 1}: {reason}", error);
        }
    }

    private static void CollectValues(JsonObject root, Dictionary<string, JsonNode?> values)
    {
        if (root["values"] is not JsonObject given)
            return;
        foreach (var (key, value) in given)
            values[key] = value;
    }

    // Replaces "${key}" strings in place: a whole-string placeholder takes the value as it is
    // (number, object, ...), one inside longer text is written into the text.
    private static void Substitute(JsonNode? node, Dictionary<string, JsonNode?> values, string scene)
    {
        switch (node)
        {
            case JsonObject obj:
                // The keys are copied first because the loop assigns to the object it walks.
                foreach (var key in obj.Select(pair => pair.Key).ToList())
                {
                    // The values themselves are not expanded, so a placeholder written inside a
                    // value reaches the objects as plain text.
                    if (key == "values")
                        continue;
                    if (obj[key] is JsonValue leaf && leaf.TryGetValue<string>(out var text))
                        obj[key] = Expand(text, values, scene);
                    else
                        Substitute(obj[key], values, scene);
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    // Strings are replaced in their slot, while the recursive call handles nested
                    // objects and arrays and leaves numbers, booleans and nulls alone.
                    if (array[i] is JsonValue leaf && leaf.TryGetValue<string>(out var text))
                        array[i] = Expand(text, values, scene);
                    else
                        Substitute(array[i], values, scene);
                }
                break;
        }
    }

    private static JsonNode? Expand(string text, Dictionary<string, JsonNode?> values, string scene)
    {
        var whole = WholePlaceholder().Match(text);
        // A node can have only one parent, and several placeholders may name the same value, so
        // each use gets its own clone. With size as 12, "${size}" becomes the number 12, which
        // lets a rect hold placeholders.
        if (whole.Success)
            return Lookup(whole.Groups[1].Value, values, scene)?.DeepClone();
        if (!text.Contains("${", StringComparison.Ordinal))
            return JsonValue.Create(text);
        return JsonValue.Create(Placeholder().Replace(text, match =>
        {
            // Strings go in without quotes, null as nothing and other kinds as their JSON text:
            // with size as 12, "w ${size}" becomes "w 12".
            var value = Lookup(match.Groups[1].Value, values, scene);
            return value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value?.ToJsonString() ?? "";
        }));
    }

    /// <summary>
    /// A key given as null counts as given and yields null; only an absent key throws.
    /// </summary>
    private static JsonNode? Lookup(string key, Dictionary<string, JsonNode?> values, string scene) =>
        values.TryGetValue(key, out var value)
            ? value
            : throw new FormatException($"Scene '{scene}' gives no value for the template's '${{{key}}}'.");

    private static IEnumerable<ObjectData> ReadObjects(JsonObject root, string scene)
    {
        if (root["objects"] is null)
            yield break;
        if (root["objects"] is not JsonArray objects)
            throw new FormatException($"Scene '{scene}': \"objects\" is not an array of objects.");
        foreach (var node in objects)
        {
            // A missing or null name fails here, whereas a name of another kind makes GetValue
            // throw, which Parse rewords.
            if (node is not JsonObject obj || obj["name"]?.GetValue<string>() is not { } name)
                throw new FormatException($"Scene '{scene}' has an object without a name.");
            yield return new ObjectData(
                name,
                obj["active"]?.GetValue<bool>() ?? true,
                obj["parent"]?.GetValue<string>(),
                ReadRect(obj["rect"], scene, name),
                ReadComponents(obj["components"], scene, name));
        }
    }

    private static LayoutRect ReadRect(JsonNode? node, string scene, string obj)
    {
        if (node is null)
            return default;
        // The kinds are checked before reading, so a wrong count, a null or a quoted number such
        // as "10" gets the message below, which names the object.
        if (node is JsonArray { Count: 4 } r && r.All(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number))
            return new LayoutRect(r[0]!.GetValue<float>(), r[1]!.GetValue<float>(), r[2]!.GetValue<float>(), r[3]!.GetValue<float>());
        throw new FormatException($"Scene '{scene}', object '{obj}': a rect is [x, y, width, height].");
    }

    private static List<ComponentData> ReadComponents(JsonNode? node, string scene, string obj)
    {
        var components = new List<ComponentData>();
        if (node is null)
            return components;
        if (node is not JsonArray array)
            throw new FormatException($"Scene '{scene}', object '{obj}': \"components\" is not an array.");
        foreach (var entry in array)
        {
            if (entry is not JsonObject component || component["type"]?.GetValue<string>() is not { } type)
                throw new FormatException($"Scene '{scene}', object '{obj}': a component needs a \"type\".");
            var fields = component["fields"] is JsonObject given ? given.Select(pair => new KeyValuePair<string, JsonNode?>(pair.Key, pair.Value)).ToList() : [];
            var listeners = new List<ListenerData>();
            if (component["onClick"] is JsonArray clicks)
            {
                foreach (var click in clicks.OfType<JsonObject>())
                {
                    // A listener that names no object targets the one it is written on; component
                    // and method have no default.
                    listeners.Add(new ListenerData(
                        click["object"]?.GetValue<string>() ?? obj,
                        click["component"]?.GetValue<string>() ?? throw new FormatException($"Scene '{scene}', object '{obj}': a click listener needs a \"component\"."),
                        click["method"]?.GetValue<string>() ?? throw new FormatException($"Scene '{scene}', object '{obj}': a click listener needs a \"method\"."),
                        click["argument"]));
                }
            }
            components.Add(new ComponentData(type, fields, listeners));
        }
        return components;
    }

    [GeneratedRegex(@"^\$\{([A-Za-z0-9_]+)\}$")]
    private static partial Regex WholePlaceholder();

    [GeneratedRegex(@"\$\{([A-Za-z0-9_]+)\}")]
    private static partial Regex Placeholder();
}
