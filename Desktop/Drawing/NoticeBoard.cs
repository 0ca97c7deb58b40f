using System.Numerics;
using Easel.Engine.Core;

namespace Easel.Desktop.Drawing;

/// <summary>One error notice on screen: the person's text of a problem, its hint, until when it shows, and where it was drawn.</summary>
internal sealed class Notice(string text, string? hint, double until)
{
    public string Text { get; } = text;

    public string? Hint { get; } = hint;

    public double Until { get; set; } = until;

    /// <summary>How many times the same line came in a row while this notice showed.</summary>
    public int Repeats { get; set; } = 1;

    /// <summary>Where the drawer put it last, in reference units; a press there dismisses it.</summary>
    public LayoutRect Box { get; set; }
}

/// <summary>
/// Every problem of the world's frames (each error line of the log) becomes a notice for a person,
/// shown for a few seconds and dismissed by a click; several stack, the newest at the bottom. A
/// notice says what failed in a person's words, with its hint; the log keeps the details.
/// </summary>
internal sealed class NoticeBoard
{
    public const double ShownSeconds = 6;
    private const int MostShown = 4;

    private readonly List<Notice> shown = [];

    /// <summary>Hears each new notice, on the main thread, as it is first shown.</summary>
    public event Action<Notice>? Posted;

    /// <summary>Newest last.</summary>
    public IReadOnlyList<Notice> Shown => shown;

    /// <summary>Takes on the problems of the frame, each in a person's words with its hint, and lets the old ones go.</summary>
    public void Update(double now, IReadOnlyList<Problem> problems)
    {
        shown.RemoveAll(notice => notice.Until <= now);
        foreach (var problem in problems)
        {
            var said = problem.Said;
            // A line that keeps coming (a failing component, say) stays one notice with a count.
            if (shown.Count > 0 && shown[^1].Text == said)
            {
                shown[^1].Until = now + ShownSeconds;
                shown[^1].Repeats++;
                continue;
            }
            var notice = new Notice(said, problem.Hint, now + ShownSeconds);
            shown.Add(notice);
            // What a person sees, for scripts that read standard output; the line itself is already in the log.
            Console.Out.WriteLine(TerminalText.Safe($"Easel: notice: {notice.Text}{(notice.Hint is null ? "" : " | " + notice.Hint)}"));
            Posted?.Invoke(notice);
        }
        if (shown.Count > MostShown)
            shown.RemoveRange(0, shown.Count - MostShown);
    }

    /// <summary>Dismisses the notice under <paramref name="point"/>; true when there was one (the press is then the board's).</summary>
    public bool DismissAt(Vector2 point)
    {
        var index = shown.FindLastIndex(notice => notice.Box.Contains(point));
        if (index < 0)
            return false;
        shown.RemoveAt(index);
        return true;
    }

    /// <summary>When the next notice goes by itself, or null when none shows.</summary>
    public double? NextChangeAt() => shown.Count == 0 ? null : shown.Min(notice => notice.Until);
}
