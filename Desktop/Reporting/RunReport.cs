using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using Easel.Desktop.Platform;
using Easel.Engine.Core;

namespace Easel.Desktop.Reporting;

/// <summary>
/// The file <c>--report FILE</c> names: one JSON object a line, for a program that follows the run
/// (the window tests do so). Records may be noted on any thread; they are written in the order noted,
/// only on the main thread, each line whole in one write. The file starts empty each run.
/// Kinds: <c>log</c> (level, text, masked as in the log), <c>scene</c> (name), <c>notice</c> (text,
/// hint), <c>request</c> (state: started, finished or failed; screen), <c>saved</c> (path),
/// <c>write</c> (path; state: written or failed; thread: window or worker), <c>first-frame</c>, <c>frame</c> for each frame drawn (caret: on or off) and <c>frames</c> (see <see cref="DrawnFrames"/>), so that a program
/// can tell a still window from a busy one and see the caret's blink without a clock of its own; and, for a program that measures the window from outside, <c>tick</c> (ms: the
/// work of one tick of the window's loop, for each tick of at least <see cref="SlowTickMilliseconds"/>)
/// and <c>collections</c> (full: full collections so far, pause-ms: all collection pauses so far,
/// heap-mb: the managed heap), each time a full collection has happened. A file that cannot be written (a full disk, /dev/full) never ends the app:
/// the first failure is one line on standard error, and the report stops there.
/// </summary>
internal sealed class RunReport : ILogSink, IDisposable
{
    private readonly string path;
    private readonly TextWriter problems;
    private readonly FileStream file;
    private readonly ArrayBufferWriter<byte> line = new();
    private readonly Utf8JsonWriter json;
    private readonly ConcurrentQueue<Action<Utf8JsonWriter>> noted = new();
    private volatile bool stopped;
    private int fullCollections = GC.CollectionCount(GC.MaxGeneration);

    /// <summary>Ticks shorter than this are left out: a still screen's ticks would fill the file.</summary>
    public const double SlowTickMilliseconds = 1;

    private RunReport(string path, FileStream file, TextWriter problems)
    {
        (this.path, this.file, this.problems) = (path, file, problems);
        // Unescaped so that a person reading the file sees the letters the app showed.
        json = new Utf8JsonWriter(line, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// A report written to <paramref name="path"/>, or null when none was asked for or it cannot be
    /// opened (then said in one line on <paramref name="problems"/>, standard error by default).
    /// </summary>
    public static RunReport? Open(string? path, TextWriter? problems = null)
    {
        if (path is null)
            return null;
        problems ??= Console.Error;
        try
        {
            // Unbuffered: each record goes out in one write, and a failed one leaves nothing behind to flush.
            return new RunReport(path, new FileStream(OutputFile.Open(path, create: true, truncate: true), FileAccess.Write, 0), problems);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problems.WriteLine(Stopped(path, error));
            return null;
        }
    }

    public void Write(LogLine line) =>
        Note("log", ("level", line.Level == LogLevel.Error ? "error" : "info"), ("text", line.Text));

    public void Scene(string name) => Note("scene", ("name", name));

    public void Notice(string text, string? hint) => Note("notice", ("text", text), ("hint", hint));

    public void Request(string state, string screen) => Note("request", ("state", state), ("screen", screen));

    public void Saved(string path) => Note("saved", ("path", path));

    public void FirstFrame() => Note("first-frame", _ => { });

    /// <summary>Notes one tick's work, and the collections since the last tick. Main thread only.</summary>
    public void Ticked(double milliseconds)
    {
        if (milliseconds >= SlowTickMilliseconds)
            Note("tick", ("ms", Math.Round(milliseconds, 3)));
        var full = GC.CollectionCount(GC.MaxGeneration);
        if (full == fullCollections)
            return;
        fullCollections = full;
        Note("collections", ("full", full), ("pause-ms", Math.Round(GC.GetTotalPauseDuration().TotalMilliseconds, 1)),
            ("heap-mb", Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1)));
    }

    /// <summary>A file the writer finished: its path, written or failed, and whether the window's thread did it.</summary>
    public void Wrote(string path, bool failed, bool onWindowThread) =>
        Note("write", ("path", path), ("state", failed ? "failed" : "written"), ("thread", onWindowThread ? "window" : "worker"));

    public void Frame(bool caretOn) => Note("frame", ("caret", caretOn ? "on" : "off"));

    public void Frames(int second, int drawn, int textures) =>
        Note("frames", ("second", Text(second)), ("drawn", Text(drawn)), ("textures", Text(textures)));

    private static string Text(int number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Writes what was noted so far. Main thread only.</summary>
    public void WritePending()
    {
        while (!stopped && noted.TryDequeue(out var record))
        {
            line.ResetWrittenCount();
            json.Reset();
            record(json);
            json.Flush();
            line.Write("\n"u8);
            try
            {
                file.Write(line.WrittenSpan);
            }
            catch (IOException error)
            {
                Stop(error);
            }
        }
    }

    public void Dispose()
    {
        WritePending();
        json.Dispose();
        try
        {
            file.Dispose();
        }
        catch (IOException error)
        {
            Stop(error);
        }
    }

    private void Stop(IOException error)
    {
        if (stopped)
            return;
        stopped = true;
        noted.Clear();
        problems.WriteLine(Stopped(path, error));
    }

    private static string Stopped(string path, Exception error) =>
        TerminalText.Safe($"Easel: --report {path} cannot be written ({error.Message}); the app goes on without its report.");

    private void Note(string kind, params (string Name, string? Value)[] members) =>
        Note(kind, json =>
        {
            foreach (var (name, value) in members)
                json.WriteString(name, value);
        });

    private void Note(string kind, params (string Name, double Value)[] members) =>
        Note(kind, json =>
        {
            foreach (var (name, value) in members)
                json.WriteNumber(name, value);
        });

    private void Note(string kind, Action<Utf8JsonWriter> members)
    {
        if (stopped)
            return;
        noted.Enqueue(json =>
        {
            json.WriteStartObject();
            json.WriteString("kind", kind);
            members(json);
            json.WriteEndObject();
        });
    }
}
