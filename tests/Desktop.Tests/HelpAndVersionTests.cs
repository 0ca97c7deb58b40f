using System.Reflection;
using System.Text.RegularExpressions;

namespace Easel.Desktop.Tests;

/// <summary>--help and --version answer without a window, and say what the README and the build files say.</summary>
public sealed partial class HelpAndVersionTests(ITestOutputHelper output)
{
    [Fact]
    public void HelpPrintsEveryRowOfTheReadmesOptionsTableAndExitsZero()
    {
        using var app = new AppProcess(":4711", output, null, "--help");
        Assert.Equal(0, app.WaitForExit());
        var help = Words(string.Join(" ", app.Lines));

        var rows = OptionsTable().Matches(File.ReadAllText(Path.Combine(RepositoryRoot, "README.md")));
        Assert.Contains(rows, row => row.Groups[1].Value == "--help");
        foreach (Match row in rows)
            Assert.Contains(Words($"{row.Groups[1].Value} {row.Groups[2].Value}"), help);
    }

    [Fact]
    public void VersionPrintsTheBuildFilesVersionAndExitsZero()
    {
        using var app = new AppProcess(":4711", output, null, "--version");
        Assert.Equal(0, app.WaitForExit());
        var version = BuildVersion().Match(File.ReadAllText(Path.Combine(RepositoryRoot, "Directory.Build.props"))).Groups[1].Value;
        Assert.Equal([$"Easel {version}"], app.Lines);
    }

    private static string RepositoryRoot =>
        typeof(HelpAndVersionTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!;

    // Markdown marks and line breaks aside, the same words in the same order.
    private static string Words(string text) => string.Join(" ", text.Replace("`", "").Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries));

    [GeneratedRegex(@"(?m)^\| `(--[a-z-]+)([^`]*)` \| (.+) \|$")]
    private static partial Regex OptionsTable();

    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex BuildVersion();
}
