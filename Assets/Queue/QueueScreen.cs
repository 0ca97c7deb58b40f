/*
 * Shows the session's job queue a page at a time and turns taps into changes to it. The row
 * buttons are made once in OnCreated and refilled by Show, which also writes the labels and
 * decides which buttons can be pressed. The button handlers change the choice, the page or the
 * runner's queue and then call Show; OnFrame calls it too, so changes made elsewhere appear.
 * OnCreated has to run first, because it fetches the runner that the other methods use.
 */
using Easel.Assets.Shell;

namespace Easel.Assets.Queue;

/// <summary>
/// The queue's screen: its jobs a page at a time, each a row to choose; the chosen one moves up or
/// down, goes, or (running) is cancelled; the whole queue pauses and resumes.
/// </summary>
public sealed class QueueScreen : Behaviour
{
    public const int RowsPerPage = 7;
    private const int PromptChars = 24;

    public Label summary = null!;
    public Label detail = null!;
    public Label pageLine = null!;
    public Button pauseButton = null!;
    public Button cancelButton = null!;
    public Button upButton = null!;
    public Button downButton = null!;
    public Button removeButton = null!;
    public Button? previousPageButton;
    public Button? nextPageButton;

    private readonly List<Button> rows = [];
    private QueueRunner runner = null!;
    /// <summary>
    /// The id of the chosen job, null for none; an id rather than a row, so the choice stays with
    /// its job when the order or the page changes.
    /// </summary>
    private string? chosen;
    private int page;
    private int shownVersion = -1;
    private double sinceShown;

    protected override void OnCreated()
    {
        runner = SessionQueue.RunnerOf(World);
        for (var i = 0; i < RowsPerPage; i++)
        {
            // Each row's click needs its own copy: a for loop's variable is shared by its lambdas,
            // so with i each row would ask for row 7.
            var index = i;
            var row = ControlMaker.Button(World, $"QueueRow{i + 1}", new LayoutRect(20, 190 + (i * 56), 500, 50), "", () => Choose(index));
            row.Object.WideRect = new LayoutRect(140, 130 + (i * 64), 660, 56);
            rows.Add(row);
        }
        Show();
    }

    protected override void OnFrame()
    {
        sinceShown += World.Clock.UnscaledDeltaSeconds;
        // The time left shrinks without a new version, so the text is also refreshed once a
        // second.
        if (shownVersion != runner.Queue.Version || sinceShown >= 1)
            Show();
    }

    public void MoveUp() => Move(-1);

    public void MoveDown() => Move(1);

    public void RemoveChosen()
    {
        if (chosen is not null)
            runner.Queue.Remove(chosen);
        Show();
    }

    public void TogglePause()
    {
        runner.Queue.SetPaused(!runner.Queue.Paused);
        Show();
    }

    public void CancelRunning()
    {
        // The chosen job is the target only if it is running; otherwise the first running job in
        // queue order is cancelled, even while a waiting one is chosen.
        var target = chosen is not null && runner.Queue.Find(chosen)?.State == JobState.Running ? chosen : runner.Queue.Jobs.FirstOrDefault(j => j.State == JobState.Running)?.Id;
        if (target is not null)
            runner.Cancel(target);
        Show();
    }

    public void NextPage() => Turn(1);

    public void PreviousPage() => Turn(-1);

    private void Turn(int by)
    {
        page = Math.Clamp(page + by, 0, Pages - 1);
        Show();
    }

    /// <summary>
    /// Rounds up: 7 jobs give 13 / 7 = 1 page, 8 give 14 / 7 = 2. An empty queue still has one
    /// page, which keeps the upper bound of the clamps from falling below 0.
    /// </summary>
    private int Pages => Math.Max(1, (runner.Queue.Jobs.Count + RowsPerPage - 1) / RowsPerPage);

    private void Move(int by)
    {
        if (chosen is null)
            return;
        runner.Queue.Move(chosen, by);
        // The page follows the chosen job.
        var at = IndexOf(chosen);
        if (at >= 0)
            page = at / RowsPerPage;
        Show();
    }

    private void Choose(int row)
    {
        // Row 3 on page 2 (both from 0) is job 2 * 7 + 3 = 17; a place past the end clears the
        // choice.
        var at = (page * RowsPerPage) + row;
        var jobs = runner.Queue.Jobs;
        chosen = at < jobs.Count ? jobs[at].Id : null;
        Show();
    }

    private int IndexOf(string id)
    {
        var jobs = runner.Queue.Jobs;
        for (var i = 0; i < jobs.Count; i++)
        {
            if (jobs[i].Id == id)
                return i;
        }
        return -1;
    }

    private void Show()
    {
        var queue = runner.Queue;
        shownVersion = queue.Version;
        sinceShown = 0;
        // Jobs may have gone since the last call: with 15 jobs cut to 14, page 2 no longer exists
        // and page 1 is shown.
        page = Math.Clamp(page, 0, Pages - 1);
        var jobs = queue.Jobs;
        if (chosen is not null && IndexOf(chosen) < 0)
            chosen = null;
        for (var i = 0; i < rows.Count; i++)
        {
            var at = (page * RowsPerPage) + i;
            var row = rows[i];
            row.Object.SetActive(at < jobs.Count);
            if (at >= jobs.Count)
                continue;
            // The row names the model without its owner; with no slash, IndexOf gives -1 and the
            // whole name stays.
            var job = jobs[at];
            // The row stays short enough for a readable font; the chosen job's whole state is the line under the rows.
            row.Text = $"{at + 1}. {job.Model[(job.Model.IndexOf('/') + 1)..]} · {Cut(job.Prompt)}{(job.Count > 1 ? $" ×{job.Count}" : "")} · {(job.State == JobState.Failed ? "failed" : QueueWords.State(job, queue.Paused))}";
            row.Chosen = job.Id == chosen;
        }
        if (Exists(summary))
            summary.Text = jobs.Count == 0 ? "Nothing queued: tap Add to queue on a model screen." : QueueWords.Line(queue, runner) + " · " + QueueWords.Progress(queue, runner);
        var chosenJob = chosen is null ? null : queue.Find(chosen);
        if (Exists(detail))
        {
            // With no job chosen, the line tells of the failed job nearest the queue's end, and
            // only without one gives the hint.
            detail.Text = chosenJob is { } shown
                ? $"{IndexOf(shown.Id) + 1}. {shown.Model}, {QueueWords.State(shown, queue.Paused)}"
                : jobs.LastOrDefault(j => j.State == JobState.Failed) is { } failed ? $"{IndexOf(failed.Id) + 1}. {failed.Model}, {QueueWords.State(failed, queue.Paused)}"
                : jobs.Count > 0 ? "Tap a job to choose it, or reach it with Tab." : "";
        }
        if (Exists(pageLine))
            pageLine.Text = $"Page {page + 1} of {Pages}";
        Enable(previousPageButton, page > 0);
        Enable(nextPageButton, page < Pages - 1);
        // The buttons that change the queue work only while this process runs it; paging stays
        // possible.
        var runs = queue.RunsHere;
        Enable(upButton, runs && chosenJob is not null && IndexOf(chosen!) > 0);
        Enable(downButton, runs && chosenJob is not null && IndexOf(chosen!) < jobs.Count - 1);
        // A running job has to be cancelled before it can be removed; cancelling marks it failed.
        Enable(removeButton, runs && chosenJob is not null && chosenJob.State != JobState.Running);
        Enable(cancelButton, runs && jobs.Any(j => j.State == JobState.Running));
        Enable(pauseButton, runs);
        if (Exists(pauseButton))
            pauseButton.Text = queue.Paused ? "Resume queue" : "Pause queue";
    }

    private static void Enable(Button? button, bool on)
    {
        if (Exists(button))
            button.Interactable = on;
    }

    private static string Cut(string prompt)
    {
        var line = prompt.ReplaceLineEndings(" ");
        // A longer prompt keeps 23 characters plus the ellipsis, 24 in all.
        return line.Length <= PromptChars ? line : line[..(PromptChars - 1)] + "…";
    }
}
