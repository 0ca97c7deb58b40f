using Easel.Engine.Graphics;

namespace Easel.Engine.Ui;

/// <summary>Horizontal placement of a label's text in its rect.</summary>
public enum TextAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Centre,

    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>A text label.</summary>
public sealed class Label : Control
{
    /// <summary>The text shown.</summary>
    public string Text
    {
        get;
        set => Show(ref field, value);
    } = "";

    /// <summary>Height of the text, in reference units.</summary>
    public float FontSize
    {
        get;
        set => Show(ref field, value);
    } = 28;

    /// <summary>Colour of the text.</summary>
    public Colour Colour
    {
        get;
        set => Show(ref field, value);
    } = new(0.1f, 0.1f, 0.12f, 1);

    /// <summary>
    /// When true, the host breaks text wider than the rect into lines (at spaces, inside a word only
    /// when the word alone is too wide); when false (the default) the text stays on its lines.
    /// </summary>
    public bool Wraps
    {
        get;
        set => Show(ref field, value);
    }

    /// <summary>
    /// The most lines shown, from <see cref="FirstLine"/> on; 0 (the default) shows every line. Where
    /// lines are left out, "… " starts the first line shown or " …" ends the last (see <see cref="LabelLines"/>).
    /// </summary>
    public int MaxLines
    {
        get;
        set => Show(ref field, Math.Max(0, value));
    }

    /// <summary>The first line shown, for a label with <see cref="MaxLines"/> scrolled down; 0 by default.</summary>
    public int FirstLine
    {
        get;
        set => Show(ref field, Math.Max(0, value));
    }

    /// <summary>
    /// How many lines the text took when the host last laid out a label that wraps or has a line
    /// limit; 0 until then, and headless. Set by the host as it draws; setting it does not redraw.
    /// </summary>
    public int LineCount { get; set; }

    /// <summary>
    /// Moves <see cref="FirstLine"/> by <paramref name="lines"/> (down when positive), no further than
    /// to show the last <see cref="MaxLines"/> lines of <see cref="LineCount"/>; true when it moved.
    /// </summary>
    public bool Scroll(int lines)
    {
        var first = Math.Clamp(FirstLine + lines, 0, Math.Max(0, LineCount - MaxLines));
        if (MaxLines == 0 || first == FirstLine)
            return false;
        FirstLine = first;
        return true;
    }

    /// <summary>Placement of the text in the rect; vertically it is always centred.</summary>
    public TextAlignment Alignment
    {
        get;
        set => Show(ref field, value);
    } = TextAlignment.Centre;
}
