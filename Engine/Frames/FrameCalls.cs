using System.Collections.Concurrent;
using System.Reflection;

namespace Easel.Engine.Frames;

/// <summary>Which component types have a frame call of their own; the world skips the others each tick.</summary>
internal static class FrameCalls
{
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    public static bool Has(Behaviour component) => Known.GetOrAdd(component.GetType(), static type =>
        type.GetMethod(nameof(Behaviour.OnFrame), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));
}
