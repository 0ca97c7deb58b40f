namespace Easel.Engine.Logging;

/// <summary>Level of a log line.</summary>
public enum LogLevel
{
    /// <summary>Something that happened.</summary>
    Info,

    /// <summary>Something that failed.</summary>
    Error,
}

/// <summary>
/// One line of the log. <paramref name="Plain"/> is what a person is told of it when its writer put
/// that in words of its own; null leaves it to <see cref="Net.PlainWords"/>. <paramref name="Failure"/>
/// is the failure an error line reports, with its kind, when it reports one.
/// </summary>
public readonly record struct LogLine(LogLevel Level, string Text, string? Plain = null, WebFailure? Failure = null);

/// <summary>
/// Receives every log line, outside the log's lock: on the thread that wrote it, or on the thread that
/// was handing earlier lines to the sinks then. A sink may write to the log itself.
/// </summary>
public interface ILogSink
{
    /// <summary>Called once per line, in the log's order, one line at a time.</summary>
    void Write(LogLine line);
}

/// <summary>
/// The world's log: information and error lines kept in order, handed to every sink. A line longer
/// than <see cref="MaxLineChars"/> is cut (its start kept); the newest <see cref="Capacity"/> lines
/// are kept, fewer when together they pass <see cref="MaxKeptChars"/>. Registered secrets are masked,
/// raw, JSON-escaped and form-encoded, wherever they stand whole (not inside a longer word), before a
/// line is cut or kept. Thread-safe.
/// </summary>
public sealed class Log
{
    /// <summary>
    /// How many lines are kept in memory: more than any view of them shows (the window's console
    /// keeps its own 300), few enough that a long session's log stops growing early (a tour of every
    /// screen writes some 80 lines a round).
    /// </summary>
    public const int Capacity = 1000;

    /// <summary>The most characters of one line; the rest is replaced by "… (N more characters)".</summary>
    public const int MaxLineChars = 16 * 1024;

    /// <summary>The most characters of all kept lines together; the oldest lines go first.</summary>
    public const int MaxKeptChars = 4 * 1024 * 1024;

    /// <summary>
    /// At most this many lines wait for a sink that stops taking them (a standard output nobody
    /// reads); past it the oldest waiting ones are left out, and the sinks are told how many.
    /// </summary>
    public const int MostWaitingForSinks = 10_000;

    private const string Mask = "***";
    private readonly Lock gate = new();
    private readonly Queue<LogLine> lines = new();
    private readonly SinkDelivery sinks = new();
    // Replaced whole under the gate, read without it; the longest first.
    private volatile string[] secrets = [];
    private readonly AsyncLocal<object?> speaker = new();
    private Action<object, LogLine>? failures;
    private long written;
    private long keptChars;

    /// <summary>How many lines have been written in all; a mark for <see cref="LatestSince"/>.</summary>
    public long Written
    {
        get
        {
            lock (gate)
                return written;
        }
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
                return [.. lines];
        }
    }

    /// <summary>
    /// The newest lines, at most <paramref name="count"/>, among those written after
    /// <paramref name="mark"/> (a value of <see cref="Written"/>), oldest first.
    /// </summary>
    public IReadOnlyList<LogLine> LatestSince(long mark, int count)
    {
        lock (gate)
        {
            var available = (int)Math.Min(lines.Count, Math.Max(0, written - mark));
            var take = Math.Clamp(count, 0, available);
            return [.. lines.Skip(lines.Count - take)];
        }
    }

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>
    /// Writes an information line of <paramref name="head"/> followed by <paramref name="rest"/>, as
    /// <see cref="Info(string)"/> of the two together would; of a long rest only the part the line
    /// keeps is read (so a line of any length costs about the same), and the characters it leaves
    /// out are counted as they came, a secret among them unmasked.
    /// </summary>
    public void Info(string head, string rest)
    {
        var whole = (long)head.Length + rest.Length;
        var reach = Reach();
        if (whole <= reach || head.Length >= reach)
        {
            Write(LogLevel.Info, head + rest);
            return;
        }
        var start = reach - head.Length;
        if (char.IsHighSurrogate(rest[start - 1]))
            start--;
        WriteLong(string.Concat(head, rest.AsSpan(0, start)), whole, () => head + rest);
    }

    /// <summary>As <see cref="Info(string, string)"/> with a rest given as UTF-8 bytes, read as <c>Encoding.UTF8.GetString</c> reads them.</summary>
    public void Info(string head, byte[] utf8Rest)
    {
        var whole = (long)head.Length + System.Text.Encoding.UTF8.GetCharCount(utf8Rest);
        var reach = Reach();
        if (whole <= reach || head.Length >= reach)
        {
            Write(LogLevel.Info, head + System.Text.Encoding.UTF8.GetString(utf8Rest));
            return;
        }
        // A character takes at most four bytes: these hold at least the reach, a damaged last one beyond it.
        var bytes = (int)Math.Min(utf8Rest.Length, 4L * reach + 4);
        var decoded = System.Text.Encoding.UTF8.GetString(utf8Rest, 0, bytes);
        var start = Math.Min(decoded.Length, reach - head.Length);
        if (char.IsHighSurrogate(decoded[start - 1]))
            start--;
        WriteLong(string.Concat(head, decoded.AsSpan(0, start)), whole, () => head + System.Text.Encoding.UTF8.GetString(utf8Rest));
    }

    // How much of a line's start is masked when a long line is cut: the kept part, and room for
    // every secret to reach past it (a mask made at the end can change what an earlier one finds).
    private int Reach() => MaxLineChars + Math.Max(4096, Unsure(secrets, 1));

    // How many characters at the end of a masked start may differ from the whole text's: each secret
    // looks one character past itself, and a short one's mask is up to three times its length.
    private static int Unsure(string[] secrets, int extra) =>
        (secrets.Length + extra) * 3 * (secrets.Length > 0 ? secrets[0].Length + 2 : 0);

    // An information line from the start of a longer text; the whole text is made only when so much
    // of the start was masked that the kept part may differ from the whole text's.
    private void WriteLong(string start, long wholeLength, Func<string> whole)
    {
        var masked = Masked(start);
        if (masked.Length - Unsure(secrets, 0) < MaxLineChars)
        {
            Write(LogLevel.Info, whole());
            return;
        }
        Keep(LogLevel.Info, new LogLine(LogLevel.Info, BoundedText.Cut(masked, MaxLineChars, wholeLength - start.Length + masked.Length)), masked);
    }

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes an error line, with what a person is told of it (<see cref="LogLine.Plain"/>).</summary>
    public void Error(string text, string plain) => Write(LogLevel.Error, text, plain);

    /// <summary>Writes an error line that reports <paramref name="failure"/>; a person is told of it by its kind.</summary>
    public void Error(string text, WebFailure failure) => Write(LogLevel.Error, text, failure: failure);

    /// <summary>Writes an error line that reports <paramref name="failure"/> (when not null), with what a person is told of it.</summary>
    public void Error(string text, string plain, WebFailure? failure) => Write(LogLevel.Error, text, plain, failure);

    /// <summary>Adds a sink that receives every later line.</summary>
    public void AddSink(ILogSink sink) => sinks.Add(sink);

    /// <summary>Masks <paramref name="secret"/> in every later line. Empty values are ignored.</summary>
    public void Redact(string secret)
    {
        if (string.IsNullOrEmpty(secret))
            return;
        lock (gate)
        {
            // The longest first, so that a form holding another is masked whole.
            secrets = [.. secrets.Union(SecretForms.Of(secret), StringComparer.Ordinal).OrderByDescending(form => form.Length)];
        }
    }

    // Whoever's exchange code runs on this flow (a component's step, or an async exchange it marked), if any;
    // the log hands it back with each error it writes.
    internal object? Speaker
    {
        get => speaker.Value;
        set => speaker.Value = value;
    }

    // Receives every error line written for a component, masked, on the thread that wrote it.
    internal void OnFailure(Action<object, LogLine> receiver) => failures = receiver;

    /// <summary><paramref name="text"/> with every secret masked where it stands whole, as a line of the log would show it; for text shown elsewhere.</summary>
    public string Masked(string text)
    {
        foreach (var secret in secrets)
            text = WholeMask.Apply(text, secret, Mask);
        return text;
    }

    private void Write(LogLevel level, string text, string? plain = null, WebFailure? failure = null)
    {
        text = Masked(text);
        plain = plain is null ? null : Masked(plain);
        // Its texts come from outside (a reason phrase, a content type) and are shown to a person.
        failure = failure is null ? null : failure with
        {
            Error = Masked(failure.Error),
            Reason = Masked(failure.Reason),
            ContentType = Masked(failure.ContentType),
        };
        Keep(level, new LogLine(level, BoundedText.Cut(text, MaxLineChars), plain, failure), text);
    }

    private void Keep(LogLevel level, LogLine line, string text)
    {
        bool deliverHere;
        lock (gate)
        {
            lines.Enqueue(line);
            keptChars += line.Text.Length;
            written++;
            while (lines.Count > Capacity || (keptChars > MaxKeptChars && lines.Count > 1))
                keptChars -= lines.Dequeue().Text.Length;
            deliverHere = sinks.Queue(line);
        }
        if (deliverHere)
            sinks.Deliver();
        if (level == LogLevel.Error && speaker.Value is { } owner)
            failures?.Invoke(owner, line with { Text = text });
    }
}
