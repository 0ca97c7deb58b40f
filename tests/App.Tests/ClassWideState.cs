using System.Reflection;
using Easel.Assets;
using Easel.Engine.Core;

namespace Easel.App.Tests;

/// <summary>The state the app's components share across scenes and worlds, put back in one place.</summary>
internal static class ClassWideState
{
    // Such fields start at their defaults, so a field added later is put back too.
    private static readonly Lazy<FieldInfo[]> ClassWideFields = new(() =>
    [
        .. AssetsLibrary.Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(Behaviour)))
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(field => !field.IsInitOnly && !field.IsLiteral),
    ]);

    /// <summary>Every class-wide field of the app's components back to its app-start value: running, nobody registered, no pause listeners, no surviving controller.</summary>
    public static void Reset()
    {
        foreach (var field in ClassWideFields.Value)
            field.SetValue(null, null);
    }
}
