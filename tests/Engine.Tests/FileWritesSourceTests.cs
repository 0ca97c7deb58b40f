/*
 * Searches the source of the listed projects for calls that write or append a whole file, and
 * compares them with a table of explained exceptions. Each call found becomes a key of path and
 * matched text, which must be in the table. Each table entry must also be found in the source, so
 * removing an excused call means removing its entry too.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Easel.Engine.Tests;

// Every file the app keeps is written through FileWrites, on its workers: the source is searched for
// the other ways of writing a whole file; each one found must be here, with why it is not one of those.
public sealed partial class FileWritesSourceTests
{
    private static readonly string[] Projects = ["Engine", "Assets", "Desktop", "LocalServices"];

    private static readonly Dictionary<string, string> NotTheAppsOwnFiles = new()
    {
        ["Engine/Data/FileWrites.cs: AtomicFile.WriteAllBytes("] = "the writer itself, on its worker",
        ["Desktop/FrameTimes.cs: File.WriteAllLines("] = "the measuring file named on the command line, written once the window has closed",
    };

    /// <summary>
    /// Because \b needs a word to start at File, the call AtomicFile.WriteAllBytes( matches only
    /// through the first choice and its key carries the full name. The \w* takes in forms such as
    /// File.WriteAllTextAsync(.
    /// </summary>
    [GeneratedRegex(@"\b(AtomicFile\.WriteAllBytes|File\.WriteAll\w*|File\.AppendAll\w*)\s*\(")]
    private static partial Regex WriteCall();

    [Fact]
    public void EveryWholeFileWriteGoesThroughTheWriterOrIsKnownNotToBeTheAppsOwn()
    {
        var root = RepositoryRoot();
        // Paths are made relative with forward slashes so that keys are the same on every
        // platform, and build output below a project is left out.
        var found = Projects
            .SelectMany(project => Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            .Select(file => Path.GetRelativePath(root, file).Replace('\\', '/'))
            .Where(file => !file.Split('/').Skip(1).Any(folder => folder is "bin" or "obj"))
            .SelectMany(file => File.ReadLines(Path.Combine(root, file))
                .Where(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal))
                .SelectMany(line => WriteCall().Matches(line).Select(match => $"{file}: {Regex.Replace(match.Value, @"\s+", " ")}")))
            .ToHashSet();

        var unexplained = found.Where(write => !NotTheAppsOwnFiles.ContainsKey(write)).Order().ToList();
        var stale = NotTheAppsOwnFiles.Keys.Where(write => !found.Contains(write)).ToList();

        Assert.True(unexplained.Count == 0, "Written past the writer, and not listed here with why:\n" + string.Join("\n", unexplained));
        Assert.True(stale.Count == 0, "Listed here but no longer in the source:\n" + string.Join("\n", stale));
    }

    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
