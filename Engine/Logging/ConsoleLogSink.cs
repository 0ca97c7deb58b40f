namespace Easel.Engine.Logging;

/// <summary>
/// Writes information lines to standard output and error lines to standard error, made safe for a
/// terminal first (<see cref="TerminalText"/>): log lines carry text from outside.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLine line)
    {
        if (line.Level == LogLevel.Error)
            Console.Error.WriteLine($"[error] {TerminalText.Safe(line.Text)}");
        else
            Console.Out.WriteLine($"[info] {TerminalText.Safe(line.Text)}");
    }
}
