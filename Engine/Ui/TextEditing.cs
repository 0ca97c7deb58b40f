namespace Easel.Engine.Ui;

// The text of a field with its caret, selection and undo history; every change a person makes goes
// through here. Indices count UTF-16 units and always fall between whole characters.
internal sealed class TextEditing
{
    private readonly EditHistory history = new();

    public string Text { get; private set; } = "";

    public int Caret { get; private set; }

    // The other end of the selection; equal to the caret when nothing is selected.
    public int Anchor { get; private set; }

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public bool HasSelection => Caret != Anchor;

    public string Selected => Text[SelectionStart..SelectionEnd];

    public int MaxLength { get; set; } = int.MaxValue;

    // Text the app sets, not a person: the caret goes to the end, and no undo reaches back past it
    // (a key that the settings page clears must not come back).
    public void Reset(string text)
    {
        Text = text;
        Caret = Anchor = text.Length;
        history.Clear();
    }

    public void MoveTo(int index, bool extend)
    {
        Caret = TextElements.Snap(Text, index);
        if (!extend)
            Anchor = Caret;
        history.Close();
    }

    public void Select(int anchor, int caret)
    {
        Anchor = TextElements.Snap(Text, anchor);
        Caret = TextElements.Snap(Text, caret);
        history.Close();
    }

    /// <summary>Puts <paramref name="typed"/> in place of the selection, as much as the length allows.</summary>
    public bool Insert(string typed, EditKind kind)
    {
        var room = MaxLength - (Text.Length - (SelectionEnd - SelectionStart));
        if (typed.Length > room)
            typed = typed[..TextElements.Snap(typed, Math.Max(0, room))];
        if (typed.Length == 0 && !HasSelection)
            return false;
        Replace(SelectionStart, SelectionEnd, typed, kind);
        return true;
    }

    public bool DeleteBack(bool word)
    {
        if (HasSelection)
            return Replace(SelectionStart, SelectionEnd, "", EditKind.Other);
        var from = word ? TextElements.WordStart(Text, Caret) : TextElements.Previous(Text, Caret);
        return from < Caret && Replace(from, Caret, "", EditKind.DeletingBack);
    }

    public bool DeleteForward(bool word)
    {
        if (HasSelection)
            return Replace(SelectionStart, SelectionEnd, "", EditKind.Other);
        var to = word ? TextElements.WordEnd(Text, Caret) : TextElements.Next(Text, Caret);
        return to > Caret && Replace(Caret, to, "", EditKind.DeletingForward);
    }

    public bool Undo()
    {
        if (!history.TryUndo(out var edit))
            return false;
        Text = string.Concat(Text.AsSpan(0, edit.At), edit.Removed, Text.AsSpan(edit.At + edit.Inserted.Length));
        (Caret, Anchor) = (edit.CaretBefore, edit.AnchorBefore);
        return true;
    }

    public bool Redo()
    {
        if (!history.TryRedo(out var edit))
            return false;
        Text = string.Concat(Text.AsSpan(0, edit.At), edit.Inserted, Text.AsSpan(edit.At + edit.Removed.Length));
        Caret = Anchor = edit.At + edit.Inserted.Length;
        return true;
    }

    private bool Replace(int start, int end, string inserted, EditKind kind)
    {
        history.Record(new Edit(start, Text[start..end], inserted, Caret, Anchor, kind));
        Text = string.Concat(Text.AsSpan(0, start), inserted, Text.AsSpan(end));
        Caret = Anchor = start + inserted.Length;
        return true;
    }
}
