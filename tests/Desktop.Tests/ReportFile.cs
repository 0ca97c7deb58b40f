using System.Diagnostics;
using System.Text;

namespace Easel.Desktop.Tests;

/// <summary>
/// Follows the report file the app writes (<c>--report FILE</c>): the records of every whole line so
/// far, and a wait for a wanted one with a deadline. A line still being written is left for later.
/// </summary>
public sealed class ReportFile(string path)
{
    private readonly List<ReportRecord> records = [];
    private readonly Lock gate = new();
    private long readTo;

    public string Path { get; } = path;

    /// <summary>Every record written so far, in order.</summary>
    public IReadOnlyList<ReportRecord> Records
    {
        get
        {
            lock (gate)
            {
                ReadNewLines();
                return [.. records];
            }
        }
    }

    /// <summary>
    /// Waits until a record <paramref name="matches"/> and returns it; fails the test with the records
    /// so far when none comes within <see cref="AppProcess.Patience"/> or the app has <paramref name="ended"/>.
    /// </summary>
    public ReportRecord WaitFor(Func<ReportRecord, bool> matches, string what, Func<bool> ended) =>
        Wait(all => all.FirstOrDefault(matches), what, ended);

    /// <summary>As <see cref="WaitFor"/>, until the records so far, taken together, <paramref name="hold"/>.</summary>
    public void WaitUntil(Func<IReadOnlyList<ReportRecord>, bool> hold, string what, Func<bool> ended) =>
        Wait(all => hold(all) ? all.LastOrDefault() ?? new ReportRecord("", null, null, null, null, null, null, null) : null, what, ended);

    // Without the frames, which would bury what happened.
    public override string ToString() => string.Join("\n", Records.Where(record => !record.IsFrame));

    private ReportRecord Wait(Func<IReadOnlyList<ReportRecord>, ReportRecord?> find, string what, Func<bool> ended)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < AppProcess.Patience)
        {
            // Looked at before reading, so that the last records of an app that ended are read too.
            var over = ended();
            if (find(Records) is { } record)
                return record;
            if (over)
                break;
            Thread.Sleep(20);
        }
        Assert.Fail($"Waited in vain for {what}. Report:\n{this}");
        return null!;
    }

    private void ReadNewLines()
    {
        if (!File.Exists(Path))
            return;
        using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length <= readTo)
            return;
        file.Position = readTo;
        var bytes = new byte[file.Length - readTo];
        file.ReadExactly(bytes);
        var end = Array.LastIndexOf(bytes, (byte)'\n');
        if (end < 0)
            return;
        foreach (var line in Encoding.UTF8.GetString(bytes, 0, end).Split('\n'))
            records.Add(ReportRecord.Parse(line));
        readTo += end + 1;
    }
}
