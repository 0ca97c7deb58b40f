namespace Easel.Desktop.Tests;

/// <summary>Start-up failures end with a message and an exit code, never a crash.</summary>
public sealed class StartUpTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(":4711", "cannot be opened", 3)]
    [InlineData("", "DISPLAY is empty", 3)]
    public void AMissingDisplayEndsWithAMessage(string displayValue, string message, int exitCode)
    {
        using var app = new AppProcess(displayValue, output);
        Assert.Equal(exitCode, app.WaitForExit());
        Assert.Contains(app.Lines, line => line.Contains("Easel cannot open its window") && line.Contains(message));
    }

    [Theory]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--bogus")]
    public void BadOptionsEndWithAMessageBeforeAnyWindow(params string[] arguments)
    {
        using var app = new AppProcess(":4711", output, null, arguments);
        Assert.Equal(2, app.WaitForExit());
        Assert.Contains(app.Lines, line => line.StartsWith("Easel:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--report", "report.jsonl")]
    [InlineData("--frame-times", "frames.txt")]
    [InlineData("--screenshot", "shot.png")]
    public void AFifoForAnOutputIsRefusedAtOnceWithoutWaitingForAReader(string option, string name)
    {
        using var folder = new TempFolder();
        var fifo = folder.File(name);
        BlockingFileTests.MakeFifo(fifo);

        using var app = new AppProcess(":4711", output, null, option, fifo);

        Assert.Equal(2, app.WaitForExit());
        Assert.Equal([$"Easel: {option} {fifo} cannot be written: that is a FIFO (a named pipe), not a regular file"], app.ErrorLines);
    }
}
