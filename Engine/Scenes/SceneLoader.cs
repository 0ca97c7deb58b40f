using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Easel.Engine.Scenes;

/// <summary>
/// Loads scenes by name or build index, each load replacing what is loaded except the objects kept
/// across loads. A load asked for during a frame happens at that frame's end. Main thread only.
/// </summary>
public sealed class SceneLoader
{
    // Found once per type, name and argument count for the process's life: held, a method keeps the
    // call stub the runtime makes for it (see FieldFiller).
    private static readonly ConcurrentDictionary<(Type Type, string Name, int Arguments), MethodInfo?> ListenerMethods = new();

    private readonly World world;
    private readonly SceneLibrary library;
    private readonly ComponentTypes types;
    private readonly List<SceneObject> objects = [];
    private string? pending;
    private string? pendingHandOff;
    private bool pendingBack;

    internal SceneLoader(World world, SceneLibrary library, ComponentTypes types)
    {
        this.world = world;
        this.library = library;
        this.types = types;
    }

    /// <summary>Every live object, kept ones first, in load order; later ones draw on top.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The name of the loaded scene, or null before the first load.</summary>
    public string? Current { get; private set; }

    /// <summary>
    /// What the load that made the current scene handed to it (see <see cref="Load(string, string)"/>),
    /// or null; its components read it from their creation hooks on.
    /// </summary>
    public string? HandOff { get; private set; }

    /// <summary>The scenes left this session, for <see cref="Back()"/>.</summary>
    public SceneHistory History { get; } = new();

    /// <summary>How many scenes the build list holds.</summary>
    public int Count => library.BuildList.Count;

    /// <summary>Loads the scene called <paramref name="name"/> at the end of this frame. An unknown name loads nothing and logs an error.</summary>
    public void Load(string name)
    {
        if (!library.Contains(name))
        {
            world.Log.Error($"No scene is called '{name}'; nothing was loaded.");
            return;
        }
        pending = name;
        pendingHandOff = null;
        pendingBack = false;
    }

    /// <summary>Loads the scene called <paramref name="name"/> as <see cref="Load(string)"/> does, handing it <paramref name="handOff"/> (a picture to show, say) as <see cref="HandOff"/>.</summary>
    public void Load(string name, string handOff)
    {
        Load(name);
        if (pending == name)
            pendingHandOff = handOff;
    }

    /// <summary>
    /// Loads the scene left most recently (see <see cref="History"/>) at the end of this frame, handed
    /// what it was handed before, without counting the scene on show as left; false, loading nothing,
    /// when no scene was left this session.
    /// </summary>
    public bool Back()
    {
        while (History.Take() is { } last)
        {
            if (!library.Contains(last.Scene))
                continue;
            if (last.HandOff is { } handOff)
                Load(last.Scene, handOff);
            else
                Load(last.Scene);
            pendingBack = true;
            return true;
        }
        return false;
    }

    /// <summary>
    /// As <see cref="Back()"/>; when no scene was left, loads <paramref name="otherwise"/> instead,
    /// without counting the scene on show as left (so that Back from there does not return here).
    /// </summary>
    public void Back(string otherwise)
    {
        if (Back())
            return;
        Load(otherwise);
        if (pending == otherwise)
            pendingBack = true;
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> of the build list at the end of this frame. An index outside the list loads nothing and logs an error.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= library.BuildList.Count)
        {
            world.Log.Error($"No scene has the build index {buildIndex} (the build list holds {library.BuildList.Count}); nothing was loaded.");
            return;
        }
        Load(library.BuildList[buildIndex]);
    }

    /// <summary>The build index of <paramref name="name"/>, or -1 when it is not in the build list.</summary>
    public int BuildIndexOf(string name)
    {
        for (var i = 0; i < library.BuildList.Count; i++)
        {
            if (library.BuildList[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>Keeps <paramref name="sceneObject"/> (and its components) when later scenes load.</summary>
    public void KeepAcrossLoads(SceneObject sceneObject) => sceneObject.SurvivesSceneLoads = true;

    /// <summary>The first active object called <paramref name="name"/>, or null.</summary>
    public SceneObject? FindActive(string name) => objects.FirstOrDefault(o => o.Name == name && o.IsActive);

    /// <summary>The first live object called <paramref name="name"/>, active or not, or null.</summary>
    public SceneObject? Find(string name) => objects.FirstOrDefault(o => o.Name == name);

    internal void Add(SceneObject sceneObject) => objects.Add(sceneObject);

    internal void Remove(SceneObject sceneObject) => objects.Remove(sceneObject);

    // End of frame: the pending load, if any. A scene whose creation asks for another load is followed by it.
    internal bool ApplyPendingLoad()
    {
        if (pending is not { } name)
            return false;
        var handOff = pendingHandOff;
        var back = pendingBack;
        pending = null;
        pendingHandOff = null;
        pendingBack = false;
        SceneData data;
        try
        {
            data = library.Read(name);
        }
        catch (FormatException error)
        {
            // The scene on show stays; one line says which file is broken and where.
            world.Log.Error($"Scene '{name}' cannot be loaded: {error.Message}");
            return false;
        }
        foreach (var old in objects.Where(o => !o.SurvivesSceneLoads).ToList())
            world.DestroyNow(old);
        if (!back && Current is { } leaving && (leaving != name || HandOff != handOff))
            History.Left(leaving, HandOff);
        History.CameBack = back;
        Current = name;
        HandOff = handOff;
        Instantiate(data);
        return true;
    }

    private void Instantiate(SceneData data)
    {
        var created = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var pairs = new List<(Behaviour Component, ComponentData Data)>();
        foreach (var entry in data.Objects)
        {
            var sceneObject = new SceneObject(world, entry.Name, entry.Active) { Rect = entry.Rect, WideRect = entry.WideRect, PopUp = entry.PopUp, ScreenTitle = entry.ScreenTitle };
            created.TryAdd(entry.Name, sceneObject);
            objects.Add(sceneObject);
            foreach (var componentData in entry.Components)
            {
                if (Create(data.Name, sceneObject, componentData) is { } component)
                    pairs.Add((component, componentData));
            }
        }
        SceneObject? FindObject(string name) => created.GetValueOrDefault(name) ?? objects.FirstOrDefault(o => o.Name == name);
        foreach (var entry in data.Objects)
        {
            if (entry.Parent is { } parent)
            {
                created[entry.Name].Parent = FindObject(parent);
                if (created[entry.Name].Parent is null)
                    world.Log.Error($"Scene '{data.Name}', object '{entry.Name}': there is no parent '{parent}'.");
            }
        }
        var filler = new FieldFiller(world, data.Name, FindObject);
        foreach (var (component, componentData) in pairs)
        {
            filler.Fill(component, componentData.Fields);
            if (component is IClickSource clicks)
                Bind(data.Name, component.Object.Name, clicks, componentData.OnClick, filler, FindObject);
        }
        foreach (var (component, _) in pairs)
            world.RunCreation(component);
    }

    private Behaviour? Create(string scene, SceneObject sceneObject, ComponentData data)
    {
        var type = types.Find(data.Type);
        if (type is null)
        {
            world.Log.Error($"Scene '{scene}', object '{sceneObject.Name}': there is no component class '{data.Type}'.");
            return null;
        }
        try
        {
            var component = (Behaviour)Activator.CreateInstance(type)!;
            sceneObject.Attach(component);
            return component;
        }
        catch (TargetInvocationException error)
        {
            world.Log.Error($"Scene '{scene}', object '{sceneObject.Name}': creating {data.Type} failed: {error.InnerException?.Message}");
            return null;
        }
    }

    private void Bind(string scene, string objectName, IClickSource clicks, IReadOnlyList<ListenerData> listeners, FieldFiller filler, Func<string, SceneObject?> findObject)
    {
        foreach (var listener in listeners)
        {
            var where = $"Scene '{scene}', button '{objectName}'";
            var target = findObject(listener.Object)?.Components.FirstOrDefault(c => c.GetType().Name == listener.Component);
            var method = target is null ? null : ListenerMethod(target.GetType(), listener.Method, listener.Argument is null ? 0 : 1);
            if (target is null || method is null)
            {
                world.Log.Error($"{where}: no public {listener.Component}.{listener.Method} on '{listener.Object}' to call.");
                continue;
            }
            object?[] arguments = [];
            if (listener.Argument is JsonNode argument)
            {
                if (!filler.TryConvert(argument, method.GetParameters()[0].ParameterType, out var value, out var problem))
                {
                    world.Log.Error($"{where}: the argument of {listener.Method}: {problem}");
                    continue;
                }
                arguments = [value];
            }
            clicks.AddClickListener(() => method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, arguments, null));
        }
    }

    private static MethodInfo? ListenerMethod(Type type, string name, int arguments) =>
        ListenerMethods.GetOrAdd((type, name, arguments), static key => key.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == key.Name && m.GetParameters().Length == key.Arguments));
}
