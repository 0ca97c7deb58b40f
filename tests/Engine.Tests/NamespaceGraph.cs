/*
 * Finds which namespaces of one assembly use each other, by reflection, and which of them form
 * circles. Of goes through the assembly's types, asks Used for the types in each signature and,
 * through InBody, for those named in the IL of each method, and lets Unwrapped break arrays and
 * generics into plain types. What belongs to another assembly or to the same namespace is dropped,
 * and the rest becomes a sorted graph. Circles then takes that graph and groups the namespaces
 * that can reach each other, with Reachable doing the walk.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Easel.Engine.Tests;

/// <summary>
/// Which of the engine's namespaces uses which: from every type's signatures (base, interfaces,
/// fields, properties, events, methods) and from the members and types its method bodies name.
/// </summary>
internal static class NamespaceGraph
{
    /// <summary>
    /// Keyed by the opcode's value as a signed short, so two-byte opcodes have negative keys.
    /// InBody must form its key by the same cast or the lookup throws.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    /// <summary>
    /// DeclaredOnly keeps inherited members out, so that a use counts for the type that declares it
    /// and not again for each type derived from it.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>For each namespace of <paramref name="assembly"/>, the other namespaces of it that it uses.</summary>
    public static SortedDictionary<string, SortedSet<string>> Of(Assembly assembly) => Of(assembly, null);

    /// <summary>As <see cref="Of(Assembly)"/>, telling <paramref name="why"/> each use as "namespace -> namespace: type -> type".</summary>
    public static SortedDictionary<string, SortedSet<string>> Of(Assembly assembly, Action<string>? why)
    {
        var graph = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        // Types the compiler adds outside any namespace belong to no concern.
        foreach (var type in assembly.GetTypes().Where(type => NamespaceOf(type).Length > 0))
        {
            var from = NamespaceOf(type);
            // A namespace gets its entry even if it uses nothing, so each name that appears as a
            // use is also a key, and Circles can look up the reach of both.
            if (!graph.TryGetValue(from, out var uses))
                graph[from] = uses = new SortedSet<string>(StringComparer.Ordinal);
            // Unwrapping comes before the assembly test: a List of World belongs to the framework,
            // but the World inside it must still count.
            foreach (var used in Used(type).SelectMany(Unwrapped).Where(used => used.Assembly == assembly))
            {
                var to = NamespaceOf(used);
                if (to != from && to.Length > 0)
                {
                    uses.Add(to);
                    // Told for each occurrence, repeats included, while the set holds the
                    // namespace once.
                    why?.Invoke($"{from} -> {to}: {type.Name} -> {used.Name}");
                }
            }
        }
        return graph;
    }

    /// <summary>The groups of two or more namespaces that reach each other, each in order.</summary>
    public static List<string> Circles(SortedDictionary<string, SortedSet<string>> graph)
    {
        var reach = graph.Keys.ToDictionary(name => name, name => Reachable(graph, name));
        // Members of one circle build the same string, because the keys are walked in the same
        // order each time, so Distinct leaves one. With A -> B, B -> A and C -> A, both A and B
        // give "A B", while C gives only "C", which has no space and is dropped.
        return [.. graph.Keys
            .Select(name => string.Join(" ", graph.Keys.Where(other => other == name || (reach[name].Contains(other) && reach[other].Contains(name)))))
            .Where(group => group.Contains(' ', StringComparison.Ordinal))
            .Distinct()];
    }

    /// <summary>
    /// The start is not in the result unless some path leads back to it. A name is pushed only when
    /// first seen, so the walk ends even on a circle.
    /// </summary>
    private static HashSet<string> Reachable(SortedDictionary<string, SortedSet<string>> graph, string start)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var next = new Stack<string>([start]);
        while (next.TryPop(out var name))
        {
            foreach (var used in graph.GetValueOrDefault(name) ?? [])
            {
                if (seen.Add(used))
                    next.Push(used);
            }
        }
        return seen;
    }

    private static string NamespaceOf(Type type)
    {
        // A nested type counts under the namespace of its outermost type.
        while (type.DeclaringType is { } outer)
            type = outer;
        // "Easel.Engine.Core" becomes "Core", while "Easel.Engine" itself has no dot after it and
        // stays whole. A missing namespace becomes "", which Of skips.
        return (type.Namespace ?? "").Replace("Easel.Engine.", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// Dictionary&lt;string, World[]&gt; gives the open Dictionary, string and World: the array is
    /// peeled off and each argument is unwrapped in turn.
    /// </summary>
    private static IEnumerable<Type> Unwrapped(Type type)
    {
        if (type.HasElementType)
        {
            foreach (var inner in Unwrapped(type.GetElementType()!))
                yield return inner;
            yield break;
        }
        // A bare T names no type of its own.
        if (type.IsGenericParameter)
            yield break;
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        // An open definition has only its own parameters as arguments, so there is nothing more to
        // give.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var argument in type.GetGenericArguments().SelectMany(Unwrapped))
                yield return argument;
        }
    }

    private static IEnumerable<Type> Used(Type type)
    {
        if (type.BaseType is { } baseType)
            yield return baseType;
        foreach (var contract in type.GetInterfaces())
            yield return contract;
        foreach (var field in type.GetFields(Declared))
            yield return field.FieldType;
        foreach (var property in type.GetProperties(Declared))
            yield return property.PropertyType;
        foreach (var happening in type.GetEvents(Declared))
            yield return happening.EventHandlerType!;
        // GetMethods leaves constructors out, so they are added. It does include property and
        // event accessors, whose bodies are read here too.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo { ReturnType: var returned })
                yield return returned;
            foreach (var parameter in method.GetParameters())
                yield return parameter.ParameterType;
            foreach (var named in InBody(type, method))
                yield return named;
        }
    }

    // The types a method's body names: of the members it calls, reads or writes, and the types it makes or tests.
    private static IEnumerable<Type> InBody(Type type, MethodBase method)
    {
        // Abstract methods, for example, have no body and give null.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
            yield break;
        // Tokens inside generic code may refer to its type parameters, and resolving those needs
        // these arguments.
        var typeArguments = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode: 0xFE then 0x01 gives 0xFE01, which as a short is
            // -511, the value of ceq.
            if (value == 0xFE)
                value = (short)(0xFE00 | il[at++]);
            var code = OpCodesByValue[value];
            // The operand's size must be exact, or the next round would read an operand byte as an
            // opcode. A switch holds a count and then four bytes a target, so three targets take 4
            // + 12 = 16 bytes.
            var size = code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
                _ => 4,
            };
            if (code.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
            {
                var member = Resolve(method.Module, BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                // A nested type has a DeclaringType as well, so the test for a type must come
                // first to name the type itself.
                if (member is Type named)
                    yield return named;
                else if (member?.DeclaringType is { } declaring)
                    yield return declaring;
                if (member is FieldInfo field)
                    yield return field.FieldType;
            }
            at += size;
        }
    }

    private static MemberInfo? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        // A token that cannot be resolved gives null, and InBody names nothing for it and walks
        // on.
        try
        {
            return module.ResolveMember(token, typeArguments, methodArguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
