using System.Reflection;

namespace Easel.Engine.Hosting;

/// <summary>Finds the app a library holds: its one public <see cref="IAppContract"/> with a constructor that takes nothing.</summary>
public static class AppLibrary
{
    /// <summary>
    /// The app of the assembly with that simple name, or null (and why in <paramref name="problem"/>)
    /// when it holds none or several. Loading the assembly throws as <see cref="Assembly.Load(AssemblyName)"/> does.
    /// </summary>
    public static IAppContract? Load(string simpleName, out string? problem) => Of(Assembly.Load(new AssemblyName(simpleName)), out problem);

    /// <summary>The app <paramref name="assembly"/> holds, or null (and why in <paramref name="problem"/>).</summary>
    public static IAppContract? Of(Assembly assembly, out string? problem)
    {
        var found = assembly.GetExportedTypes()
            .Where(type => typeof(IAppContract).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();
        problem = found.Count switch
        {
            0 => "it holds no app (no public class of IAppContract)",
            1 => null,
            _ => $"it holds {found.Count} apps ({string.Join(", ", found.Select(type => type.Name).Order(StringComparer.Ordinal))})",
        };
        return found.Count == 1 ? (IAppContract)Activator.CreateInstance(found[0])! : null;
    }
}
