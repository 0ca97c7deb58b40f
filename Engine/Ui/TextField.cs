using System.Numerics;
using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>
/// A text input field: one line of text (a host may wrap it over several lines to show it) with a
/// caret, a selection, copy, cut and paste through the platform's clipboard, and undo. Typing and
/// keys go to the field that has the focus.
/// </summary>
public sealed class TextField : Control, ITypingTarget
{
    /// <summary>The most UTF-16 units a field holds; typing and pasting stop there.</summary>
    public const int MaxLength = 2_000_000;

    private readonly TextEditing editing = new() { MaxLength = MaxLength };

    /// <summary>The current text, taken as typed. Setting it puts the caret at the end and starts the undo history afresh.</summary>
    public string Text
    {
        get => editing.Text;
        set
        {
            CheckMainThread();
            if (value == editing.Text)
                return;
            editing.Reset(value);
            // Scene data fills fields before the control is attached; the load itself marks the change.
            Object?.World.Changes.Mark();
        }
    }

    /// <summary>Sets <see cref="Text"/> and starts the undo history afresh even when the text is unchanged (for a field handed to another value).</summary>
    public void StartOver(string text)
    {
        editing.Reset(text);
        Object?.World.Changes.Mark();
    }

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder
    {
        get;
        set => Show(ref field, value);
    } = "";

    /// <summary>When true the host draws a dot for each character in place of the text, and copy and cut do nothing (for secrets).</summary>
    public bool Masked { get; set; }

    /// <summary>
    /// When true the person cannot change the text (typing, erasing, cutting, pasting, undo and redo do
    /// nothing); the caret still moves, text can be selected and copied, and the host draws the box as
    /// read-only. Setting <see cref="Text"/> from code still works.
    /// </summary>
    public bool ReadOnly
    {
        get;
        set => Show(ref field, value);
    }

    /// <summary>When true, and no field before it in its scene asks the same, the field takes the focus when its scene has loaded, so that typing goes straight into it.</summary>
    public bool FocusOnOpen { get; set; }

    /// <summary>When true the host outlines the field as holding a value that was refused; the page that refused it clears it.</summary>
    public bool Invalid
    {
        get;
        set => Show(ref field, value);
    }

    /// <summary>Where the caret stands (a UTF-16 index into <see cref="Text"/>).</summary>
    public int Caret => editing.Caret;

    /// <summary>Where the selection starts; equal to <see cref="SelectionEnd"/> when nothing is selected.</summary>
    public int SelectionStart => editing.SelectionStart;

    /// <summary>Where the selection ends (exclusive).</summary>
    public int SelectionEnd => editing.SelectionEnd;

    /// <summary>Set by the host that draws the field, so that taps and Up and Down follow what it shows; null headless.</summary>
    public ITextLayout? Layout { get; set; }

    /// <inheritdoc />
    public override bool TakesTaps => true;

    internal override bool TakesFocus => true;

    /// <summary>Takes the input focus.</summary>
    public void Activate() => World.Controls.Focus(this);

    /// <summary>Selects from <paramref name="anchor"/> to <paramref name="caret"/> (clamped to the text, between whole characters).</summary>
    public void Select(int anchor, int caret)
    {
        editing.Select(anchor, caret);
        Object?.World.Changes.Mark();
    }

    void ITypingTarget.Type(string typed)
    {
        if (!ReadOnly)
            editing.Insert(OneLine(typed), EditKind.Typing);
    }

    bool ITypingTarget.Press(KeyStroke stroke)
    {
        var (word, extend, end) = (stroke.Control, stroke.Shift, editing.Text.Length);
        // The keys that would edit are still the field's, so they reach nothing else.
        if (ReadOnly && IsEdit(stroke))
            return true;
        switch (stroke.Key)
        {
            case Key.Left:
                editing.MoveTo(editing.HasSelection && !extend && !word ? editing.SelectionStart
                    : word ? TextElements.WordStart(editing.Text, editing.Caret) : TextElements.Previous(editing.Text, editing.Caret), extend);
                return true;
            case Key.Right:
                editing.MoveTo(editing.HasSelection && !extend && !word ? editing.SelectionEnd
                    : word ? TextElements.WordEnd(editing.Text, editing.Caret) : TextElements.Next(editing.Text, editing.Caret), extend);
                return true;
            case Key.Home:
                editing.MoveTo(0, extend);
                return true;
            case Key.End:
                editing.MoveTo(end, extend);
                return true;
            case Key.Up or Key.Down:
                return StepLine(stroke.Key == Key.Up ? -1 : 1, extend);
            case Key.Backspace:
                editing.DeleteBack(word);
                return true;
            case Key.Delete:
                editing.DeleteForward(word);
                return true;
            case Key.A when stroke.Control:
                editing.Select(0, end);
                return true;
            case Key.C when stroke.Control:
                Copy();
                return true;
            case Key.X when stroke.Control:
                if (Copy())
                    editing.DeleteBack(word: false);
                return true;
            case Key.V when stroke.Control:
                Paste();
                return true;
            case Key.Z when stroke.Control:
                _ = stroke.Shift ? editing.Redo() : editing.Undo();
                return true;
            case Key.Y when stroke.Control:
                editing.Redo();
                return true;
            // Its character comes as typed text.
            case Key.Space:
                return true;
            default:
                return false;
        }
    }

    void ITypingTarget.PressAt(Vector2 point, bool extend) => editing.MoveTo(Layout?.IndexAt(point) ?? editing.Text.Length, extend);

    void ITypingTarget.DragTo(Vector2 point)
    {
        if (Layout is { } layout)
            editing.MoveTo(layout.IndexAt(point), extend: true);
    }

    private static bool IsEdit(KeyStroke stroke) =>
        stroke.Key is Key.Backspace or Key.Delete || (stroke.Control && stroke.Key is Key.X or Key.V or Key.Z or Key.Y);

    // Past the first or the last line, Up and Down belong to whoever else listens (a list of earlier texts, say).
    private bool StepLine(int lines, bool extend)
    {
        if (Layout?.LineStep(editing.Caret, lines) is { } index)
        {
            editing.MoveTo(index, extend);
            return true;
        }
        if (!extend)
            return false;
        editing.MoveTo(lines < 0 ? 0 : editing.Text.Length, extend);
        return true;
    }

    // A secret never leaves its field.
    private bool Copy()
    {
        if (Masked || !editing.HasSelection)
            return false;
        World.Platform.Clipboard.Write(editing.Selected);
        return true;
    }

    // A paste that brings less than the clipboard held, or nothing, says so where the person sees it.
    private void Paste()
    {
        var room = Math.Max(0, MaxLength - editing.Text.Length + (editing.SelectionEnd - editing.SelectionStart));
        var read = World.Platform.Clipboard.Read(room);
        var pasted = OneLine(read.Text);
        if (pasted.Length > 0)
            editing.Insert(pasted, EditKind.Other);
        if (PasteWords.For(read, pasted.Length, room, MaxLength) is { } said)
            World.Log.Error(said);
    }

    // A pasted line break or tab parts words, so it becomes a space; other control characters do not
    // belong in a one-line field.
    private static string OneLine(string typed)
    {
        var spaced = typed.ReplaceLineEndings(" ").Replace('\t', ' ');
        return spaced.Any(char.IsControl) ? string.Concat(spaced.Where(ch => !char.IsControl(ch))) : spaced;
    }
}
