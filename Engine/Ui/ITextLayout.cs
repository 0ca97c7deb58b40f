using System.Numerics;

namespace Easel.Engine.Ui;

/// <summary>
/// Where a field's text lies on screen, as the host that draws it lays it out (lines, scrolling,
/// glyph widths). The engine asks it where a tap puts the caret and where Up and Down lead. Called
/// on the main thread during a frame; indices count UTF-16 units of the field's text.
/// </summary>
public interface ITextLayout
{
    /// <summary>The caret position nearest to <paramref name="point"/> (reference units).</summary>
    int IndexAt(Vector2 point);

    /// <summary>
    /// The caret position on the line <paramref name="lines"/> away from the one that holds
    /// <paramref name="index"/>, as near across as it can be; null when there is no such line.
    /// </summary>
    int? LineStep(int index, int lines);
}
