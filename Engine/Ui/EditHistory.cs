namespace Easel.Engine.Ui;

internal enum EditKind
{
    Typing,
    DeletingBack,
    DeletingForward,
    Other,
}

// One change of a text: at At, Removed gave way to Inserted; the caret and anchor are those before.
internal readonly record struct Edit(int At, string Removed, string Inserted, int CaretBefore, int AnchorBefore, EditKind Kind);

// The edits that undo takes back, newest last, and those taken back, kept for redo until the next
// edit. Typing runs and runs of deletes make one step each, a word at a time. Bounded in steps and
// in characters kept; the oldest go first.
internal sealed class EditHistory
{
    private const int MaxSteps = 100;
    private const long MaxCharacters = 4_000_000;
    // A run grows no longer than this, so that merging stays cheap and a step stays small.
    private const int MaxRun = 1000;

    private readonly List<Edit> done = [];
    private readonly List<Edit> undone = [];
    private long characters;
    private bool closed = true;

    public void Clear()
    {
        done.Clear();
        undone.Clear();
        characters = 0;
        closed = true;
    }

    /// <summary>The next edit starts a step of its own (the caret moved, say).</summary>
    public void Close() => closed = true;

    public void Record(Edit edit)
    {
        undone.Clear();
        if (!closed && done.Count > 0 && Merged(done[^1], edit) is { } merged)
        {
            characters -= Size(done[^1]);
            done[^1] = merged;
        }
        else
        {
            done.Add(edit);
        }
        characters += Size(done[^1]);
        closed = edit.Kind == EditKind.Other;
        while (done.Count > 1 && (done.Count > MaxSteps || characters > MaxCharacters))
        {
            characters -= Size(done[0]);
            done.RemoveAt(0);
        }
    }

    public bool TryUndo(out Edit edit) => Move(done, undone, out edit);

    public bool TryRedo(out Edit edit) => Move(undone, done, out edit);

    private bool Move(List<Edit> from, List<Edit> to, out Edit edit)
    {
        closed = true;
        if (from.Count == 0)
        {
            edit = default;
            return false;
        }
        edit = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(edit);
        return true;
    }

    private static Edit? Merged(Edit last, Edit next)
    {
        if (last.Kind != next.Kind || Size(last) + Size(next) > MaxRun)
            return null;
        switch (next.Kind)
        {
            case EditKind.Typing when next.Removed.Length == 0 && next.At == last.At + last.Inserted.Length
                && !(last.Inserted.EndsWith(' ') && !next.Inserted.StartsWith(' ')):
                return last with { Inserted = last.Inserted + next.Inserted };
            case EditKind.DeletingBack when last.Inserted.Length == 0 && next.At + next.Removed.Length == last.At:
                return last with { At = next.At, Removed = next.Removed + last.Removed };
            case EditKind.DeletingForward when last.Inserted.Length == 0 && next.At == last.At:
                return last with { Removed = last.Removed + next.Removed };
            default:
                return null;
        }
    }

    private static long Size(Edit edit) => edit.Removed.Length + edit.Inserted.Length;
}
