using System.Collections.Concurrent;
using System.Text.Json;
using Easel.Engine.Core;

namespace Easel.Desktop.Reporting;

/// <summary>
/// The file <c>--report FILE</c> names: one JSON object a line, for a program that follows the run
/// (the window tests do so). Records may be noted on any thread; they are written in the order noted,
/// only on the main thread, each line flushed as it is written. The file starts empty each run.
/// Kinds: <c>log</c> (level, text, masked as in the log), <c>scene</c> (name), <c>notice</c> (text,
/// hint), <c>request</c> (state: started, finished or failed; screen), <c>saved</c> (path) and
/// <c>first-frame</c>.
/// </summary>
internal sealed class RunReport : ILogSink, IDisposable
{
    private readonly FileStream file;
    private readonly Utf8JsonWriter json;
    private readonly ConcurrentQueue<Action<Utf8JsonWriter>> noted = new();

    private RunReport(string path)
    {
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // Unescaped so that a person reading the file sees the letters the app showed.
        json = new Utf8JsonWriter(file, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>A report written to <paramref name="path"/>, or null when none was asked for.</summary>
    public static RunReport? Open(string? path) => path is null ? null : new RunReport(path);

    public void Write(LogLine line) =>
        Note("log", ("level", line.Level == LogLevel.Error ? "error" : "info"), ("text", line.Text));

    public void Scene(string name) => Note("scene", ("name", name));

    public void Notice(string text, string? hint) => Note("notice", ("text", text), ("hint", hint));

    public void Request(string state, string screen) => Note("request", ("state", state), ("screen", screen));

    public void Saved(string path) => Note("saved", ("path", path));

    public void FirstFrame() => Note("first-frame");

    /// <summary>Writes what was noted so far. Main thread only.</summary>
    public void WritePending()
    {
        while (noted.TryDequeue(out var record))
        {
            json.Reset();
            record(json);
            json.Flush();
            file.WriteByte((byte)'\n');
            file.Flush();
        }
    }

    public void Dispose()
    {
        WritePending();
        json.Dispose();
        file.Dispose();
    }

    private void Note(string kind, params (string Name, string? Value)[] members) => noted.Enqueue(json =>
    {
        json.WriteStartObject();
        json.WriteString("kind", kind);
        foreach (var (name, value) in members)
            json.WriteString(name, value);
        json.WriteEndObject();
    });
}
