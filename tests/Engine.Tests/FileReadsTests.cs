/*
 * Searches the source of the listed projects, line by line, for calls that open or read a file
 * through System.IO, and compares them with a table of explained exceptions. The comparison runs
 * both ways: a call missing from the table fails the test, and so does a table entry that no
 * longer matches any call. Both sides use the same text key, made of the file's path and the
 * matched call. A second test feeds sample lines to the pattern, so that a change to it shows up
 * without the source having to contain each form.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Easel.Engine.Tests;

// Every file the app reads from its folders (data, settings, album) goes through RegularFile, which
// refuses a FIFO or a device at once and bounds what it reads. The source is searched for the other
// ways System.IO opens a file; each one found must be here, with why it is not one of those files.
public sealed partial class FileReadsTests
{
    private static readonly string[] Projects = ["Engine", "Assets", "Desktop", "LocalServices"];

    // The reader itself.
    private const string Reader = "Engine/Data/RegularFile.cs";

    /// <summary>
    /// A key is the path from the repository root with forward slashes, a colon and a space, then
    /// the matched text up to its opening bracket. It must equal what the search builds, character
    /// for character. One entry covers all the calls of that form in its file.
    /// </summary>
    private static readonly Dictionary<string, string> NotTheAppsOwnFiles = new()
    {
        ["Engine/Scenes/SceneLibrary.cs: File.ReadAllBytes("] = "the build list shipped beside the executable, which only the package writes",
        ["Engine/Scenes/SceneLibrary.cs: File.ReadAllText("] = "the scene files shipped beside the executable, which only the package writes",
        ["Engine/Data/FileLock.cs: new FileStream("] = "the lock beside a file, opened to be locked and never read",
        ["Engine/Data/AtomicFile.cs: new FileStream("] = "a new temporary file, made to be written",
        ["Assets/myscripts/Savestate.cs: new FileStream("] = "writes a save, reads nothing",
        ["Desktop/OutputCheck.cs: new FileStream("] = "the files named on the command line for output, opened to be written",
        ["Desktop/Platform/FolderGallery.cs: new FileStream("] = "a new picture in the album, made to be written",
        ["Desktop/Platform/FreedesktopTrash.cs: new FileStream("] = "a new entry of the desktop's trash, made to be written",
        ["Desktop/Reporting/RunReport.cs: new FileStream("] = "the report file named on the command line, written",
        ["Desktop/Platform/OutputFile.cs: File.OpenHandle("] = "a file named on the command line for output, opened to be written without waiting",
        ["Desktop/Text/FontFace.cs: File.ReadAllBytes("] = "a font file that the system's font list names",
        ["LocalServices/SecretRandom.cs: new FileStream("] = "the kernel's random device, read on purpose",
    };

    /// <summary>
    /// The first part takes File's reading and opening methods, Async forms included through \w*.
    /// Its \b needs a word to start at File, so RegularFile.ReadAll( and AtomicFile.WriteAllBytes(
    /// do not match. The second takes the constructors, and the third OpenRead or OpenText on any
    /// other expression, such as new FileInfo(path).OpenText(. The lookbehind keeps
    /// RegularFile.OpenRead( out of that third part.
    /// </summary>
    [GeneratedRegex(@"\bFile\.(ReadAll\w*|ReadLines\w*|Open\w*)\s*\(|\bnew\s+(FileStream|StreamReader|BinaryReader)\s*\(|(?<!RegularFile)\.Open(Read|Text)\s*\(")]
    private static partial Regex ReadCall();

    [Fact]
    public void EveryReadOfAFileGoesThroughTheReaderOrIsKnownNotToBeTheAppsOwn()
    {
        // Skip(1) passes over the project's own name before build folders are looked for. Lines
        // that start as comments are dropped, and runs of white space in a match shrink to one
        // space so that spacing cannot change a key. The set folds repeated calls in a file into
        // one key.
        var found = Projects
            .SelectMany(project => Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), project), "*.cs", SearchOption.AllDirectories))
            .Select(file => Path.GetRelativePath(RepositoryRoot(), file).Replace('\\', '/'))
            .Where(file => !file.Split('/').Skip(1).Any(folder => folder is "bin" or "obj") && file != Reader)
            .SelectMany(file => File.ReadLines(Path.Combine(RepositoryRoot(), file))
                .Where(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal))
                .SelectMany(line => ReadCall().Matches(line).Select(match => $"{file}: {Regex.Replace(match.Value, @"\s+", " ")}")))
            .ToHashSet();

        var unexplained = found.Where(read => !NotTheAppsOwnFiles.ContainsKey(read)).Order().ToList();
        // Each exception is still in the source, so that the list does not outlive what it excuses.
        var stale = NotTheAppsOwnFiles.Keys.Where(read => !found.Contains(read)).ToList();

        // Asserting on the count lets the failure message list each offending key, ready to be
        // looked up in the source.
        Assert.True(unexplained.Count == 0, "Read without the reader, and not listed here with why:\n" + string.Join("\n", unexplained));
        Assert.True(stale.Count == 0, "Listed here but no longer in the source:\n" + string.Join("\n", stale));
    }

    [Theory]
    [InlineData("var bytes = File.ReadAllBytes(path);", true)]
    [InlineData("await File.ReadAllTextAsync(path, cancel)", true)]
    [InlineData("foreach (var line in File.ReadLines(path))", true)]
    [InlineData("using var s = File.OpenRead(path);", true)]
    [InlineData("using var stream = new FileStream(path, FileMode.Open);", true)]
    [InlineData("var reader = new StreamReader(path);", true)]
    [InlineData("using var text = new FileInfo(path).OpenText();", true)]
    [InlineData("using var stream = RegularFile.OpenRead(path);", false)]
    [InlineData("var bytes = RegularFile.ReadAll(path, MaxBytes);", false)]
    [InlineData("AtomicFile.WriteAllBytes(path, bytes);", false)]
    public void AReadIsFoundHoweverItIsWritten(string line, bool found) => Assert.Equal(found, ReadCall().IsMatch(line));

    /// <summary>
    /// The compiler fills in this file's path when the argument is left out, so callers must pass
    /// none. From tests/Engine.Tests two steps up lead to the root, and the sources must still lie
    /// where they were compiled.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
