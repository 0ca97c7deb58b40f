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

    /// <summary>Placement of the text in the rect; vertically it is always centred.</summary>
    public TextAlignment Alignment
    {
        get;
        set => Show(ref field, value);
    } = TextAlignment.Centre;
}
