/*
 * Sets a component's members by reflection from pairs of name and JSON value. For each pair, Fill
 * gets the member from a cache that FindMember feeds, has TryConvert turn the value into the
 * member's type, and assigns it. A refused member or a reported conversion problem is logged and
 * skipped, so the pairs after it are still applied. Objects and the components they carry are
 * looked up during the call, so they must exist before Fill runs. The cache is shared by all
 * fillers, while the world, scene name and object lookup belong to one.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Easel.Engine.Graphics;

namespace Easel.Engine.Scenes;

// Fills a component's public fields, [Stored] private fields and public settable properties from
// scene values, turning object names into references. Every value it cannot use is logged.
internal sealed class FieldFiller(World world, string scene, Func<string, SceneObject?> findObject)
{
    /// <summary>
    /// NonPublic lets FindMember see private fields, so that it can accept the stored ones and give
    /// the others a refusal of their own.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Each type's member for each name, found once for the process's life. Holding the members also
    // keeps the setter stubs the runtime makes for them: with only its own cache, which a collection
    // may drop, it made and compiled them again at every scene load.
    private static readonly ConcurrentDictionary<(Type Type, string Name), (MemberInfo? Member, string Refusal)> Members = new();

    /// <summary>
    /// Pairs are applied in the order given, so a name that comes twice ends with its last usable
    /// value.
    /// </summary>
    public void Fill(Behaviour component, IEnumerable<KeyValuePair<string, JsonNode?>> values)
    {
        foreach (var (name, value) in values)
        {
            var where = $"Scene '{scene}', {component.GetType().Name} on '{component.Object.Name}'";
            // Refusals are cached as well, so their text may depend only on type and name; the
            // scene and object go into the log prefix instead.
            var (member, refusal) = Members.GetOrAdd((component.GetType(), name), static key => (FindMember(key.Type, key.Name, out var why), why));
            if (member is null)
            {
                world.Log.Error($"{where}: {refusal}");
                continue;
            }
            // FindMember returns only a field or a property, which makes the cast hold.
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            if (!TryConvert(value, type, out var converted, out var problem))
            {
                world.Log.Error($"{where}, field '{name}': {problem}");
                continue;
            }
            if (member is FieldInfo field)
                field.SetValue(component, converted);
            else
                ((PropertyInfo)member).SetValue(component, converted);
        }
    }

    /// <summary>
    /// Turns the exceptions by which Convert refuses a value into a false return with the message
    /// in problem; converted is then null.
    /// </summary>
    public bool TryConvert(JsonNode? value, Type type, out object? converted, out string problem)
    {
        problem = "";
        converted = null;
        try
        {
            converted = Convert(value, type);
            return true;
        }
        catch (Exception error) when (error is FormatException or JsonException or InvalidOperationException)
        {
            problem = error.Message;
            return false;
        }
    }

    /// <summary>
    /// Walks from the component's own class up to its bases, one level at a time, since reflection
    /// on a derived type does not return a base's private fields. The nearest usable declaration
    /// wins. A private field without the attribute ends the search, while a property without a
    /// public setter is passed over and the bases are still tried.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name, out string refusal)
    {
        refusal = "";
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, Instance | BindingFlags.DeclaredOnly);
            if (field is not null)
            {
                if (field.IsPublic || field.IsDefined(typeof(StoredAttribute)))
                    return field.IsInitOnly ? Refuse(out refusal, $"field '{name}' is read-only") : field;
                refusal = $"field '{name}' is private and not stored with scenes; the value is ignored";
                return null;
            }
            var property = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (property is { CanWrite: true, SetMethod.IsPublic: true })
                return property;
        }
        refusal = $"there is no field '{name}'";
        return null;
    }

    private static MemberInfo? Refuse(out string refusal, string why)
    {
        refusal = why;
        return null;
    }

    /// <summary>
    /// Picks the conversion by the member's type, not by the JSON's kind; a mismatch makes GetValue
    /// throw, which TryConvert reports.
    /// </summary>
    private object? Convert(JsonNode? value, Type type)
    {
        // JSON null arrives here as a C# null: an int becomes 0, a string or reference null.
        if (value is null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type == typeof(string))
            return value.GetValue<string>();
        if (type == typeof(bool))
            return value.GetValue<bool>();
        if (type == typeof(int))
            return value.GetValue<int>();
        if (type == typeof(float))
            return value.GetValue<float>();
        if (type == typeof(double))
            return value.GetValue<double>();
        // Names must match in case; Enum.Parse also takes digits as text, such as "2".
        if (type.IsEnum)
            return Enum.Parse(type, value.GetValue<string>(), ignoreCase: false);
        // The length is part of the test, here and for the two types below: three numbers for a
        // Vector2 match no case and reach the final throw.
        if (type == typeof(Vector2) && value is JsonArray { Count: 2 } v2)
            return new Vector2(v2[0]!.GetValue<float>(), v2[1]!.GetValue<float>());
        if (type == typeof(Vector3) && value is JsonArray { Count: 3 } v3)
            return new Vector3(v3[0]!.GetValue<float>(), v3[1]!.GetValue<float>(), v3[2]!.GetValue<float>());
        if (type == typeof(Colour) && value is JsonArray { Count: 4 } c)
            return new Colour(c[0]!.GetValue<float>(), c[1]!.GetValue<float>(), c[2]!.GetValue<float>(), c[3]!.GetValue<float>());
        if (type == typeof(Sprite))
        {
            var name = value.GetValue<string>();
            return world.Sprites.Find(name) ?? throw new FormatException($"there is no sprite '{name}'");
        }
        if (type == typeof(SceneObject))
            return Object(value.GetValue<string>());
        if (type.IsSubclassOf(typeof(Behaviour)))
        {
            var carrier = Object(value.GetValue<string>());
            // Takes the first component, in the object's order, that is of the type or derived
            // from it.
            return carrier.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw new FormatException($"object '{carrier.Name}' carries no {type.Name}");
        }
        if (type.IsArray && value is JsonArray items)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, items.Count);
            // Elements convert by these same rules, so [1, null] for an int array gives 1 and 0,
            // and one bad element refuses the whole array.
            for (var i = 0; i < items.Count; i++)
                array.SetValue(Convert(items[i], element), i);
            return array;
        }
        throw new FormatException($"a value of type {type.Name} cannot come from scene data ({value.ToJsonString()})");
    }

    private SceneObject Object(string name) =>
        findObject(name) ?? throw new FormatException($"there is no object '{name}'");
}
