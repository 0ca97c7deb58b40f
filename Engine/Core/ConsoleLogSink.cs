namespace Easel.Engine.Core;

/// <summary>Writes information lines to standard output and error lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLine line)
    {
        if (line.Level == LogLevel.Error)
            Console.Error.WriteLine($"[error] {line.Text}");
        else
            Console.Out.WriteLine($"[info] {line.Text}");
    }
}
