/*
 * Keeps running figures in memory while a run feeds it report records, sync counts and waits, then
 * writes them out in one go. Callers set Round and Activity first, since whatever arrives is filed
 * under their values at that moment, not under when it happened. Ticks and waits both pass through
 * Note, which keeps only maxima, while syncs are summed.
 */
using System.Globalization;

namespace Easel.Tour;

/// <summary>
/// What the tour saw, filed under what it was doing: the worst tick of each interaction in the first
/// round and in the later ones, the file syncs the app made meanwhile, and each wait from Generate to
/// its pictures by screen. Printed as "Tour: ..." lines.
/// </summary>
internal sealed class Tally
{
    private readonly Dictionary<string, (double First, double Later)> worst = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int First, int Later, int OnWindowThread)> syncs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<double>> waits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> firstScreen = new(StringComparer.Ordinal);

    /// <summary>
    /// Zero-based: 0 fills the first-round slots and anything above it the later ones. PromptRun
    /// leaves it at 0.
    /// </summary>
    public int Round { get; set; }

    public string Activity { get; set; } = "start";

    /// <summary>
    /// Each collections record replaces these three figures rather than adding to them, so the last
    /// one is printed.
    /// </summary>
    public int FullCollections { get; private set; }

    public double PauseMilliseconds { get; private set; }

    public double HeapMegabytes { get; private set; }

    /// <summary>Files a record of the report under the current activity.</summary>
    public void See(Record record)
    {
        if (record.Kind == "tick")
            Note(Activity, record.Number("ms"));
        else if (record.Kind == "collections")
            (FullCollections, PauseMilliseconds, HeapMegabytes) = ((int)record.Number("full"), record.Number("pause-ms"), record.Number("heap-mb"));
    }

    public void Synced(int count, int onWindowThread)
    {
        if (count == 0)
            return;
        // The window's thread count spans all rounds: 3 syncs with 1 on it in round 0, then 2 with
        // none, give (3, 2, 1).
        var (first, later, window) = syncs.GetValueOrDefault(Activity);
        syncs[Activity] = Round == 0 ? (first + count, later, window + onWindowThread) : (first, later + count, window + onWindowThread);
    }

    public void Waited(string what, string screen, double milliseconds)
    {
        Note(what, milliseconds);
        // Only the first screen to report this wait is kept, and PrintWorst takes its times from
        // that screen alone.
        firstScreen.TryAdd(what, screen);
        if (!waits.TryGetValue(screen, out var times))
            waits[screen] = times = [];
        times.Add(milliseconds);
    }

    public void PrintWorst(TextWriter output)
    {
        foreach (var (what, (first, later)) in worst.OrderBy(w => w.Key, StringComparer.Ordinal))
        {
            output.WriteLine(Say($"Tour: worst {what}: first round {first:0.0} ms, later rounds {later:0.0} ms"));
            var (syncedFirst, syncedLater, window) = syncs.GetValueOrDefault(what);
            output.WriteLine(Say($"Tour: syncs {what}: first round {syncedFirst}, later rounds {syncedLater}, {window} on the window's thread"));
        }
        foreach (var (what, screen) in firstScreen.OrderBy(w => w.Key, StringComparer.Ordinal))
        {
            var times = waits[screen];
            var warm = times.Skip(1).Order().ToList();
            // With an even count this is the upper middle: 10, 20, 30, 40 gives 30.
            var median = warm.Count == 0 ? 0 : warm[warm.Count / 2];
            output.WriteLine(Say($"Tour: first {what} (on {screen}): {times[0]:0.0} ms, warm median {median:0.0} ms"));
        }
        output.WriteLine(Say($"Tour: {FullCollections} full collections, {PauseMilliseconds:0} ms of collection pauses in all, managed heap {HeapMegabytes:0.0} MB"));
    }

    private void Note(string what, double milliseconds)
    {
        // An unseen name starts at (0, 0), so a slot without samples prints as 0.0.
        var (first, later) = worst.GetValueOrDefault(what);
        worst[what] = Round == 0 ? (Math.Max(first, milliseconds), later) : (first, Math.Max(later, milliseconds));
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until here, keeping decimal points whatever the
    /// machine's culture.
    /// </summary>
    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
