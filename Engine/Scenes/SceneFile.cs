/*
 * Turns the JSON text of one scene into a flat SceneData in two stages: object lists are first
 * expanded into plain objects with their placeholders filled, and only then read into typed
 * records. Parse makes a Reader for the call, whose Scene method expands the scene's own list
 * before the template's, because the names found there decide what the template leaves out. Expand
 * and Place call each other for pieces within pieces, handing down a dictionary of values that
 * Place copies before adding to it. Fill and Substitute write those values into clones, so the
 * parsed source nodes can be expanded again.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Easel.Engine.Scenes;

// Reads scene files: an optional template (whose "${key}" placeholders take the scene's values),
// then the scene's own objects. Any objects list may place a piece (objects kept once in a file of
// their own) by name, once or over rows of values. A scene object named like one of its template's
// replaces it, in the scene's place.
internal static class SceneFile
{
    // Pieces may place pieces; a chain deeper than this is taken for a piece that places itself.
    private const int MaxPieceDepth = 16;

    /// <summary>
    /// The two finders return null for an unknown name, which becomes a FormatException here.
    /// Callers need to catch only that type for a member of the wrong kind too, since GetValue's
    /// InvalidOperationException is turned into one.
    /// </summary>
    public static SceneData Parse(string name, string json, Func<string, SceneSource?> findTemplate, Func<string, SceneSource?> findPiece)
    {
        try
        {
            return new Reader(name, findPiece).Scene(json, findTemplate);
        }
        catch (InvalidOperationException error)
        {
            // A member of the wrong kind, for example a number where a name belongs.
            throw new FormatException($"Scene '{name}' has a value of the wrong kind: {error.Message}", error);
        }
    }

    /// <summary>
    /// Serves a single Parse call: replacedWide fills up while the template is expanded and must
    /// start empty for the next scene.
    /// </summary>
    private sealed class Reader(string scene, Func<string, SceneSource?> findPiece)
    {
        // The wide rects of template objects that the scene replaces, for replacements that give none.
        private readonly Dictionary<string, JsonNode> replacedWide = new(StringComparer.Ordinal);

        public SceneData Scene(string json, Func<string, SceneSource?> findTemplate)
        {
            // The order below matters: the template's values, the scene's values over them, the
            // scene's objects, the template's objects, and last the wide rects that were passed
            // on.
            var root = ParseObject(json, $"scene '{scene}'");
            var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            JsonObject? templateRoot = null;
            string? templateName = null;
            if (root["template"] is JsonValue templateNode)
            {
                templateName = templateNode.GetValue<string>();
                var template = findTemplate(templateName)
                    ?? throw new FormatException($"Scene '{scene}' uses the template '{templateName}', which does not exist.");
                templateRoot = ParseObject(template.Json, Describe($"template '{templateName}'", template));
                CollectValues(templateRoot, values);
            }
            // Comes after the template's values so that the scene's win: with "title" as "A" in
            // the template and "B" in the scene, "${title}" gives "B" in the objects of both.
            CollectValues(root, values);
            var own = new List<JsonObject>();
            Expand(root["objects"], values, "objects", [], 0, own);
            var objects = new List<JsonObject>();
            if (templateRoot is not null)
            {
                // Taken from the expanded list, so names with filled placeholders and objects that
                // came out of pieces replace template objects too.
                var replaced = own.Select(obj => obj["name"]?.GetValue<string>()).OfType<string>().ToHashSet(StringComparer.Ordinal);
                // The template's objects go into the result first and the scene's are appended
                // after them; load order is draw order, so the scene's own lie on top.
                Expand(templateRoot["objects"], values, $"template '{templateName}' objects", replaced, 0, objects);
            }
            foreach (var obj in own)
            {
                // Works only after the template has been expanded, as that is what fills
                // replacedWide. A "wide" written as null counts as not given. The clone is needed
                // because a JsonNode can have only one parent, and two scene objects may share the
                // name.
                if (obj["wide"] is null && obj["name"]?.GetValue<string>() is { } ownName && replacedWide.TryGetValue(ownName, out var wide))
                    obj["wide"] = wide.DeepClone();
            }
            objects.AddRange(own);
            return new SceneData(scene, [.. objects.Select(ReadObject)]);
        }

        // Appends the plain objects that `node` (an objects list) stands for, with placeholders filled.
        private void Expand(JsonNode? node, Dictionary<string, JsonNode?> values, string place, HashSet<string> skip, int depth, List<JsonObject> into)
        {
            // A missing list stands for no objects, so a scene may consist of its template alone.
            if (node is null)
                return;
            if (node is not JsonArray entries)
                throw new FormatException($"Scene '{scene}': {Quoted(place)} is not an array of objects.");
            for (var i = 0; i < entries.Count; i++)
            {
                var at = $"{place}[{i}]";
                if (entries[i] is not JsonObject entry)
                    throw new FormatException($"Scene '{scene}' has an object without a name ({at}).");
                // An entry with a "piece" is a placement even if it also has a name; the name is
                // then not looked at.
                if (entry["piece"] is not null)
                {
                    Place(entry, values, at, skip, depth, into);
                    continue;
                }
                if (entry["name"]?.GetValue<string>() is not { } rawName)
                    throw new FormatException($"Scene '{scene}' has an object without a name ({at}).");
                // Decided before the rest is filled, so a replaced object needs none of its values.
                if (Fill(JsonValue.Create(rawName), values, at) is JsonValue named && named.TryGetValue<string>(out var name) && skip.Contains(name))
                {
                    // The wide rect is the one part of a replaced object that is still filled, so
                    // placeholders in it do need values. With two replaced objects of one name,
                    // the later wide rect is kept.
                    if (Fill(entry["wide"]?.DeepClone(), values, at) is { } wide)
                        replacedWide[name] = wide;
                    continue;
                }
                // Place expands the same piece list once a row. Without the clone, the first row's
                // values would be written into the piece and later rows would find no placeholders
                // left.
                var copy = (JsonObject)entry.DeepClone();
                Substitute(copy, values, at);
                into.Add(copy);
            }
        }

        // { "piece": NAME, "values": {...} } places the piece once; with "columns" and "rows" it is
        // placed once a row, each row giving one value a column.
        private void Place(JsonObject entry, Dictionary<string, JsonNode?> values, string at, HashSet<string> skip, int depth, List<JsonObject> into)
        {
            // The name may itself be a placeholder, so a row or an outer piece can choose which
            // piece is placed.
            if (Fill(entry["piece"]!.DeepClone(), values, at) is not JsonValue pieceNode || !pieceNode.TryGetValue<string>(out var pieceName))
                throw new FormatException($"Scene '{scene}', {at}: \"piece\" is not the name of a piece.");
            // Scene and template lists have depth 0 and each piece adds one, so a chain of 16
            // pieces passes and the 17th fails. The check comes before the piece is looked up,
            // which ends the recursion.
            if (depth >= MaxPieceDepth)
                throw new FormatException($"Scene '{scene}', {at}: the piece '{pieceName}' places itself, directly or through other pieces.");
            var source = findPiece(pieceName)
                ?? throw new FormatException($"Scene '{scene}', {at}: there is no piece called '{pieceName}'.");
            var piece = ParseObject(source.Json, Describe($"piece '{pieceName}'", source));
            // The piece's defaults and the placement's values may be made of the values around them.
            var placed = new Dictionary<string, JsonNode?>(values, StringComparer.Ordinal);
            // Defaults come first and the placement's values second, so the placement wins. Either
            // may be missing.
            foreach (var given in new[] { piece["values"], entry["values"] }.OfType<JsonObject>())
            {
                // Filled from the surrounding values, not from those being gathered: "size":
                // "${size}" hands on the outer size, and one entry can't refer to another beside
                // it.
                foreach (var (key, value) in given)
                    placed[key] = Fill(value?.DeepClone(), values, at);
            }
            var where = $"{at} (piece '{pieceName}')";
            // Having just one of "columns" and "rows" is not a single placement; it goes on to the
            // checks below and fails there.
            if (entry["rows"] is null && entry["columns"] is null)
            {
                Expand(piece["objects"], placed, where, skip, depth + 1, into);
                return;
            }
            if (entry["columns"] is not JsonArray columns || columns.Any(c => c is not JsonValue v || !v.TryGetValue<string>(out _)))
                throw new FormatException($"Scene '{scene}', {where}: \"columns\" is not an array of value names.");
            if (entry["rows"] is not JsonArray rows)
                throw new FormatException($"Scene '{scene}', {where}: \"rows\" is not an array of rows.");
            var names = columns.Select(c => c!.GetValue<string>()).ToList();
            for (var r = 0; r < rows.Count; r++)
            {
                var row = rows[r] as JsonArray;
                if (row is null || row.Count != names.Count)
                {
                    throw new FormatException(
                        $"Scene '{scene}', {where}, row {r + 1}: a row gives one value for each of the {names.Count} columns ({string.Join(", ", names)}), " +
                        $"this one {(row is null ? "is not an array" : $"gives {row.Count}")}.");
                }
                // A fresh copy for each row keeps its values out of the next one. Columns "name"
                // and "x" with the rows ["a", 10] and ["b", 20] expand the piece twice, "${x}"
                // being the number 10, then 20. Cells are filled from the placement's values, so a
                // cell can't use another cell of its row.
                var rowValues = new Dictionary<string, JsonNode?>(placed, StringComparer.Ordinal);
                var rowPlace = $"{where}, row {r + 1}";
                for (var c = 0; c < names.Count; c++)
                    rowValues[names[c]] = Fill(row[c]?.DeepClone(), placed, rowPlace);
                Expand(piece["objects"], rowValues, rowPlace, skip, depth + 1, into);
            }
        }

        // Replaces "${key}" strings in place: a whole-string placeholder takes the value as it is
        // (number, object, ...), one inside longer text is written into the text.
        private void Substitute(JsonNode? node, Dictionary<string, JsonNode?> values, string at)
        {
            switch (node)
            {
                case JsonObject obj:
                    // The keys are listed beforehand because the loop assigns to the object it
                    // walks.
                    foreach (var key in obj.Select(pair => pair.Key).ToList())
                    {
                        // A member called "values" is left as written, at whatever depth it is
                        // met. Fill returns the same node when it edited an object or array in
                        // place, and assigning that again would throw, as it already has a parent;
                        // hence the reference check.
                        if (key != "values" && Fill(obj[key], values, at) is var filled && !ReferenceEquals(filled, obj[key]))
                            obj[key] = filled;
                    }
                    break;
                case JsonArray array:
                    for (var i = 0; i < array.Count; i++)
                    {
                        if (Fill(array[i], values, at) is var filled && !ReferenceEquals(filled, array[i]))
                            array[i] = filled;
                    }
                    break;
            }
        }

        /// <summary>
        /// Gives back the node itself, changed in place, for objects and arrays, and a new node for
        /// strings. Callers that must keep their source intact clone it first.
        /// </summary>
        private JsonNode? Fill(JsonNode? node, Dictionary<string, JsonNode?> values, string at)
        {
            if (node is not JsonValue leaf || !leaf.TryGetValue<string>(out var text))
            {
                Substitute(node, values, at);
                return node;
            }
            // The value keeps its kind, so "active": "${on}" can give a real boolean. It is cloned
            // because several places may use it, and it is not searched for further placeholders.
            if (Placeholder.Whole(text) is { } name)
                return Lookup(name, values, at)?.DeepClone();
            if (!text.Contains("${", StringComparison.Ordinal))
                return JsonValue.Create(text);
            // Within longer text a string goes in without quotes, null as nothing and other kinds
            // as their JSON: "Row ${n}" with n as 3 gives "Row 3".
            return JsonValue.Create(Placeholder.Replace(text, key =>
            {
                var value = Lookup(key, values, at);
                return value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value?.ToJsonString() ?? "";
            }));
        }

        /// <summary>
        /// A key whose value is null counts as given and yields null; only an absent key fails.
        /// </summary>
        private JsonNode? Lookup(string key, Dictionary<string, JsonNode?> values, string at) =>
            values.TryGetValue(key, out var value)
                ? value
                : throw new FormatException($"Scene '{scene}' gives no value for '${{{key}}}' ({at}).");

        /// <summary>
        /// Runs after filling, so members must have their final kinds here: "active" as the text
        /// "true" is refused. A missing "rect" becomes the default rect, while a missing "wide"
        /// stays null, so that having none can be told apart.
        /// </summary>
        private ObjectData ReadObject(JsonObject obj)
        {
            var name = obj["name"]!.GetValue<string>();
            return new ObjectData(
                name,
                obj["active"]?.GetValue<bool>() ?? true,
                obj["parent"]?.GetValue<string>(),
                ReadRect(obj["rect"], name),
                obj["wide"] is null ? null : ReadRect(obj["wide"], name, "wide"),
                ReadComponents(obj["components"], name))
            {
                PopUp = obj["popUp"]?.GetValue<bool>() ?? false,
                ScreenTitle = obj["screenTitle"]?.GetValue<bool>() ?? false,
            };
        }

        private LayoutRect ReadRect(JsonNode? node, string obj, string member = "rect")
        {
            if (node is null)
                return default;
            // Exactly four JSON numbers are accepted; [0, 0, "200", 80] fails because of the
            // string.
            if (node is JsonArray { Count: 4 } r && r.All(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number))
                return new LayoutRect(r[0]!.GetValue<float>(), r[1]!.GetValue<float>(), r[2]!.GetValue<float>(), r[3]!.GetValue<float>());
            throw new FormatException($"Scene '{scene}', object '{obj}': a {member} is [x, y, width, height].");
        }

        private List<ComponentData> ReadComponents(JsonNode? node, string obj)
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
                // Fields that are missing or not an object count as none. The nodes are handed on
                // as they are, still part of the expanded object's tree.
                var fields = component["fields"] is JsonObject given ? given.Select(pair => new KeyValuePair<string, JsonNode?>(pair.Key, pair.Value)).ToList() : [];
                var listeners = new List<ListenerData>();
                if (component["onClick"] is JsonArray clicks)
                {
                    foreach (var click in clicks.OfType<JsonObject>())
                    {
                        // Without an "object" the listener targets the object that holds the
                        // component. A missing or null "argument" stays null, which makes
                        // SceneLoader look for a method without parameters.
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
    }

    private static string Describe(string what, SceneSource source) => source.Path is { } path ? $"{what} ({path})" : what;

    /// <summary>
    /// Only the scene's top list has the bare place "objects"; deeper places are already phrases
    /// and are left unquoted.
    /// </summary>
    private static string Quoted(string place) => place == "objects" ? "\"objects\"" : place;

    /// <summary>
    /// Comments and trailing commas are allowed. Valid JSON of another kind, such as an array or
    /// null, is refused by the cast.
    /// </summary>
    private static JsonObject ParseObject(string json, string what)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new FormatException($"The {what} is not a JSON object.");
        }
        catch (JsonException error)
        {
            // The exception's text ends with its own zero-based position, which is cut off here
            // and given again counting from 1. The column counts bytes, so it runs ahead of the
            // characters after non-ASCII text.
            var reason = error.Message.Split(" LineNumber:", 2)[0].Trim();
            throw new FormatException($"The {what} is not valid JSON at line {error.LineNumber + 1}, column {error.BytePositionInLine + 1}: {reason}", error);
        }
    }

    /// <summary>
    /// Stores the nodes themselves, unfilled and still owned by their root, overwriting keys
    /// already present. A "values" that is not an object is passed over.
    /// </summary>
    private static void CollectValues(JsonObject root, Dictionary<string, JsonNode?> values)
    {
        if (root["values"] is not JsonObject given)
            return;
        foreach (var (key, value) in given)
            values[key] = value;
    }
}

/// <summary>The JSON text of a template or piece and, when it came from a file, that file.</summary>
internal sealed record SceneSource(string Json, string? Path);
