using System.Globalization;
using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>A single-line text input field. Typing goes to the field that has the focus.</summary>
public sealed class TextField : Control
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

    /// <summary>True while this field has the input focus.</summary>
    public bool IsFocused => ReferenceEquals(World.Ui.Focused, this);

    /// <inheritdoc />
    public override bool TakesTaps => true;

    /// <summary>Takes the input focus.</summary>
    public void Activate() => World.Ui.Focus(this);

    internal override void OnTapped(UiState ui) => ui.Focus(this);

    internal void Append(string typed)
    {
        // Line breaks and other control characters do not belong in a one-line field.
        Text += string.Concat(typed.Where(ch => !char.IsControl(ch)));
    }

    // Removes the last whole character, so that an emoji (a surrogate pair) goes in one press.
    internal void DeleteBack()
    {
        if (Text.Length == 0)
            return;
        var starts = StringInfo.ParseCombiningCharacters(Text);
        Text = Text[..starts[^1]];
    }
}
