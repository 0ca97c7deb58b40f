namespace Easel.Engine.Logging;

// Hands log lines to the sinks outside the log's lock, one thread at a time, so that every sink sees
// the log's order: a line queued while another thread delivers (or by a sink, from inside its
// Write) waits its turn and is handed on by the thread delivering.
internal sealed class SinkDelivery
{
    private readonly Lock gate = new();
    // Each line with the sinks there were when it was written.
    private readonly Queue<(LogLine Line, ILogSink[] Sinks)> waiting = new();
    private ILogSink[] sinks = [];
    private bool delivering;
    private int leftOut;

    public void Add(ILogSink sink)
    {
        lock (gate)
            sinks = [.. sinks, sink];
    }

    // Called in the log's order (under its lock). True when the caller is to deliver, after letting go of that lock.
    public bool Queue(LogLine line)
    {
        lock (gate)
        {
            if (sinks.Length == 0)
                return false;
            if (waiting.Count >= Log.MostWaitingForSinks)
            {
                waiting.Dequeue();
                leftOut++;
            }
            waiting.Enqueue((line, sinks));
            if (delivering)
                return false;
            delivering = true;
            return true;
        }
    }

    public void Deliver()
    {
        while (true)
        {
            (LogLine Line, ILogSink[] Sinks) next;
            var skipped = 0;
            lock (gate)
            {
                if (!waiting.TryDequeue(out next))
                {
                    delivering = false;
                    return;
                }
                (skipped, leftOut) = (leftOut, 0);
            }
            LogLine? gap = skipped > 0
                ? new LogLine(LogLevel.Info, $"{skipped} log lines were not passed on here: an output did not keep up. The log itself keeps its own lines.")
                : null;
            try
            {
                foreach (var sink in next.Sinks)
                {
                    if (gap is { } said)
                        sink.Write(said);
                    sink.Write(next.Line);
                }
            }
            catch
            {
                // The lines left wait for the next writer, who delivers them.
                lock (gate)
                    delivering = false;
                throw;
            }
        }
    }
}
