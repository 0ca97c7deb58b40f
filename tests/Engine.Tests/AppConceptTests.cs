using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Easel.Engine.Tests;

/// <summary>
/// The engine holds mechanisms only: its references, the names of its types and members and the
/// texts it carries name no concept of the app, outside the few allowed here with the reason.
/// </summary>
public partial class AppConceptTests
{
    private static readonly Assembly Engine = typeof(World).Assembly;

    // Each allowed name, whole, and why it is not the app's.
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["IGallery"] = "the platform's photo album service, which the host gives (a phone service, not the app's gallery screen)",
        ["GalleryPermission"] = "what that photo album service answers about permission",
        ["Gallery"] = "the platform's member that holds the photo album service",
        ["get_Gallery"] = "its getter",
        ["set_Gallery"] = "its setter",
        ["<Gallery>k__BackingField"] = "its field",
        ["cancellationToken"] = "the runtime's name for the cancellation of an exchange (a parameter an override keeps, and the compiler makes a field of)",
    };

    [Fact]
    public void TheEngineReferencesNoAppOrHost()
    {
        var ours = Engine.GetReferencedAssemblies().Select(name => name.Name!).Where(name => name.StartsWith("Easel", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal));
        Assert.Empty(ours);
    }

    [Fact]
    public void NoTypeOrMemberOfTheEngineNamesAnAppConcept()
    {
        var names = Engine.GetTypes().SelectMany(type => type.GetMembers(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)
            .Select(member => (Where: $"{type.FullName}.{member.Name}", member.Name))
            .Append((Where: type.FullName!, type.Name))
            .Append((Where: type.FullName!, Name: type.Namespace ?? "")));
        var named = names.Where(name => !Allowed.ContainsKey(name.Name) && Concept().IsMatch(name.Name)).Select(name => name.Where).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Empty(named);
    }

    [Fact]
    public void NoTextOfTheEngineNamesAnAppConcept()
    {
        using var file = File.OpenRead(Engine.Location);
        using var image = new PEReader(file);
        var metadata = image.GetMetadataReader();
        var texts = new List<string>();
        var size = metadata.GetHeapSize(HeapIndex.UserString);
        for (var handle = MetadataTokens.UserStringHandle(1); !handle.IsNil && MetadataTokens.GetHeapOffset(handle) < size; handle = metadata.GetNextHandle(handle))
            texts.Add(metadata.GetUserString(handle));

        var naming = texts.Where(text => ConceptWord().IsMatch(text)).ToList();
        Assert.NotEmpty(texts);
        Assert.Empty(naming);
    }

    // Inside a name, as part of it: ModelHub, HubTokenSetting, RecentResults.
    [GeneratedRegex("Hub|Token|Model|Provider|PromptHistory|Gallery|MeinaMix|Recent", RegexOptions.IgnoreCase)]
    private static partial Regex Concept();

    // In a text, as a word: "the model hub", "access token", "prompt history".
    [GeneratedRegex(@"\b(hub|token|models?|providers?|prompt history|gallery|meinamix|recent)\b", RegexOptions.IgnoreCase)]
    private static partial Regex ConceptWord();
}
