/*
 * Drives WindowStateFile against files on disk, with Read as the focus: it returns a state, or
 * null with a reason in its out parameter. The tests cover a round trip through Write, an absent
 * file, malformed or out-of-range content, an oversized file, and paths that are not regular
 * files. An absent file counts as normal, so its reason stays empty, while refused files must say
 * why. Write reports failure differently, through an exception on its task.
 */
using System.Text;
using Easel.Engine.Data;

namespace Easel.Desktop.Tests;

// The file that keeps the window's placement: real files in a temporary folder.
public sealed class WindowStateFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no case sees a
    /// window.json left by another.
    /// </summary>
    private readonly TempFolder folder = new();

    /// <summary>
    /// The second case has negative coordinates and the flag set, so signs and both flag values
    /// make the round trip.
    /// </summary>
    [Theory]
    [InlineData(690, 120, 540, 960, false)]
    [InlineData(-1280, -20, 1920, 1080, true)]
    public async Task AWrittenStateIsReadBackAsItWas(int x, int y, int width, int height, bool maximised)
    {
        var file = new WindowStateFile(folder.File("data/easel/window.json"));
        var state = new WindowState(new ScreenRect(x, y, width, height), maximised);

        await file.Write(state, new FileWrites());

        Assert.Equal(state, file.Read(out var problem));
        Assert.Equal("", problem);
        // Through the atomic writer: no temporary file is left beside it.
        Assert.Equal(["window.json"], Directory.GetFiles(folder.File("data/easel")).Select(Path.GetFileName));
    }

    [Fact]
    public void NoFileYetIsNoStateAndNoProblem()
    {
        Assert.Null(new WindowStateFile(folder.File("window.json")).Read(out var problem));
        Assert.Equal("", problem);
    }

    /// <summary>
    /// Eight nested lists are well-formed JSON, yet must be reported like broken text, while a
    /// one-level list is named as a list. The height 99999999999 exceeds a 32-bit int and must
    /// still be reported as out of range, not as something other than a whole number.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("window: 540 x 960", "not valid JSON")]
    [InlineData("{\"x\": 10, \"y\": ", "not valid JSON")]
    [InlineData("[[[[[[[[1]]]]]]]]", "not valid JSON")]
    [InlineData("[690, 120, 540, 960]", "a list, not an object")]
    [InlineData("\"690,120\"", "a text, not an object")]
    [InlineData("{\"theme\": \"dark\"}", "\"x\" is missing")]
    [InlineData("{\"x\": \"690\", \"y\": 120, \"width\": 540, \"height\": 960, \"maximised\": false}", "\"x\" is not a whole number")]
    [InlineData("{\"x\": 690.5, \"y\": 120, \"width\": 540, \"height\": 960, \"maximised\": false}", "\"x\" is not a whole number")]
    [InlineData("{\"x\": 690, \"y\": 120, \"width\": 0, \"height\": 960, \"maximised\": false}", "\"width\" is 0, outside 1 to 32767")]
    [InlineData("{\"x\": 690, \"y\": 120, \"width\": 540, \"height\": 99999999999, \"maximised\": false}", "\"height\" is 99999999999, outside")]
    [InlineData("{\"x\": -900000, \"y\": 120, \"width\": 540, \"height\": 960, \"maximised\": false}", "\"x\" is -900000, outside")]
    [InlineData("{\"x\": 690, \"y\": 120, \"width\": 540, \"height\": 960, \"maximised\": \"yes\"}", "\"maximised\" is not true or false")]
    [InlineData("{\"x\": 690, \"y\": 120, \"width\": 540, \"height\": 960}", "\"maximised\" is missing")]
    public void AFileThatIsNotAWindowStateIsNotUsedAndSaysWhy(string content, string reason)
    {
        var path = folder.File("window.json");
        File.WriteAllText(path, content);

        Assert.Null(new WindowStateFile(path).Read(out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AHugeFileIsNotReadWhole()
    {
        var path = folder.File("window.json");
        // Valid at its start, so that only the bound turns it away.
        var content = "{\"x\": 1, \"y\": 1, \"width\": 540, \"height\": 960, \"maximised\": false}" + new string(' ', 8 << 20);
        // 8 << 20 adds 8,388,608 spaces, and JSON allows trailing white space.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

        Assert.Null(new WindowStateFile(path).Read(out var problem));
        Assert.Equal($"it is larger than {WindowStateFile.MaxBytes} bytes", problem);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    public async Task WhatIsNotARegularFileIsRefusedAtOnceNotWaitedOn(string kind)
    {
        var path = folder.File("window.json");
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a FIFO":
                // Waiting for mkfifo to exit ensures the FIFO exists before Read looks at it.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        var problem = "";
        // Opening a FIFO without a writer can block, and /dev/zero never ends. Task.Run moves such
        // a hang off the test's thread, so WaitAsync can fail the test after one second.
        var state = await Task.Run(() => new WindowStateFile(path).Read(out problem)).WaitAsync(TimeSpan.FromSeconds(1));

        Assert.Null(state);
        Assert.Equal($"it cannot be read ({path} is not a regular file)", problem);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task AFolderThatCannotBeWrittenGivesTheReason()
    {
        using (new ReadOnlyFolder(folder.Path))
        {
            // The task is kept unawaited here: the failure must arrive through it, since an
            // exception thrown directly by Write would escape before the assertion.
            var writing = new WindowStateFile(folder.File("window.json")).Write(new WindowState(new ScreenRect(0, 0, 540, 960), false), new FileWrites());
            // Awaiting inside the using keeps the folder read-only until the write has ended.
            // ThrowsAsync accepts this exact exception type, not a derived one.
            await Assert.ThrowsAsync<UnauthorizedAccessException>(() => writing);
        }
    }

    public void Dispose() => folder.Dispose();
}
