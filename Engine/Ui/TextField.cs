using System.Globalization;
using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>A single-line text input field. Typing goes to the field that has the focus.</summary>
public sealed class TextField : Control, ITypingTarget
{
    /// <summary>The current text, taken as typed.</summary>
    public string Text
    {
        get;
        set => Show(ref field, value);
    } = "";

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder
    {
        get;
        set => Show(ref field, value);
    } = "";

    /// <summary>When true the host draws a dot for each character in place of the text (for secrets).</summary>
    public bool Masked { get; set; }

    /// <summary>True while this field has the input focus.</summary>
    public bool IsFocused => ReferenceEquals(World.Controls.Focused, this);

    /// <inheritdoc />
    public override bool TakesTaps => true;

    /// <summary>Takes the input focus.</summary>
    public void Activate() => World.Controls.Focus(this);

    internal override void OnTapped() => World.Controls.Focus(this);

    void ITypingTarget.Append(string typed)
    {
        // A pasted line break or tab parts words, so it becomes a space; other control characters
        // do not belong in a one-line field.
        var spaced = typed.ReplaceLineEndings(" ").Replace('\t', ' ');
        Text += string.Concat(spaced.Where(ch => !char.IsControl(ch)));
    }

    // Removes the last whole character, so that an emoji (a surrogate pair) goes in one press.
    void ITypingTarget.DeleteBack()
    {
        if (Text.Length == 0)
            return;
        var starts = StringInfo.ParseCombiningCharacters(Text);
        Text = Text[..starts[^1]];
    }
}
