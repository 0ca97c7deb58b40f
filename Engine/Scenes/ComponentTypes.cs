using System.Reflection;

namespace Easel.Engine.Scenes;

/// <summary>The component classes that scene data may name, by their simple class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    /// <summary>Collects every concrete <see cref="Behaviour"/> of the engine and of <paramref name="assemblies"/>; on a clash of names the first one wins.</summary>
    public ComponentTypes(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies.Prepend(typeof(Behaviour).Assembly).Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsSubclassOf(typeof(Behaviour)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
                    byName.TryAdd(type.Name, type);
            }
        }
    }

    /// <summary>The engine's components and those of the assembly with that simple name.</summary>
    public static ComponentTypes WithLibrary(string simpleName) =>
        new(Assembly.Load(new AssemblyName(simpleName)));

    /// <summary>The class of that name, or null.</summary>
    public Type? Find(string name) => byName.GetValueOrDefault(name);
}
