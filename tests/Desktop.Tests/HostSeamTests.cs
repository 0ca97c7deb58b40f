using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Easel.Desktop.Tests;

// The host knows the app only where it starts it: everything else it draws comes from the engine.
public sealed partial class HostSeamTests
{
    // A namespace or type of the app, however it is reached from inside Easel.Desktop.
    [GeneratedRegex(@"\bEasel\.Assets\b|(?<![\w./])Assets\.[A-Za-z_]")]
    private static partial Regex AppReference();

    [Fact]
    public void TheHostReferencesTheAppFromTheFileThatStartsItOnly()
    {
        var desktop = Path.Combine(RepositoryRoot(), "Desktop");
        var referring = Directory.EnumerateFiles(desktop, "*.cs", SearchOption.AllDirectories)
            .Where(file => !IsBuildOutput(desktop, file))
            .Where(file => File.ReadLines(file).Any(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal) && AppReference().IsMatch(line)))
            .Select(file => Path.GetRelativePath(desktop, file))
            .ToList();

        Assert.Equal(["AppStart.cs"], referring);
    }

    [Theory]
    [InlineData("using Easel.Assets;", true)]
    [InlineData("if (Assets.pausescript.Status)", true)]
    [InlineData("c is global::Easel.Assets.ModelScreens.ModelScreen", true)]
    [InlineData("\"Assets/Scenes/build.json\"", false)]
    [InlineData("world.Status.Paused", false)]
    public void AnAppReferenceIsFoundHoweverItIsWritten(string line, bool found) => Assert.Equal(found, AppReference().IsMatch(line));

    // What the host may not read around the frame's status, and the files that start the app, which alone may.
    public static TheoryData<string, string[]> ReadsAroundTheStatus => new()
    {
        { @"\bScenes\.Load\(", ["AppStart.cs"] },
        { @"\b(Find|FindActive)\(""", [] },
        { @"\bGet<Label>", [] },
        { @"\bSteps\.Waiting\b|\bWebRequest\b", [] },
        { @"\.Adverts\b|\bIAdverts\b", [] },
        // Which labels a picture hides is the status's to say, not the drawers' geometry.
        { @"\bLastFailure\b|\bUnderAPicture\b", [] },
    };

    [Theory]
    [MemberData(nameof(ReadsAroundTheStatus))]
    public void TheHostReadsTheFramesStatusNotScenesOrObjectsByName(string pattern, string[] allowed)
    {
        var desktop = Path.Combine(RepositoryRoot(), "Desktop");
        var reading = new Regex(pattern);
        var referring = Directory.EnumerateFiles(desktop, "*.cs", SearchOption.AllDirectories)
            .Where(file => !IsBuildOutput(desktop, file))
            .Where(file => File.ReadLines(file).Any(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal) && reading.IsMatch(line)))
            .Select(file => Path.GetRelativePath(desktop, file))
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.Equal(allowed, referring);
    }

    private static bool IsBuildOutput(string project, string file)
    {
        var first = Path.GetRelativePath(project, file).Split(Path.DirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
