using System.Globalization;
using System.Numerics;
using System.Text;
using Easel.Desktop.Text;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// How one field shows its text: in a box that holds several lines, the lines it breaks into,
/// scrolled so that the caret's line is in view; in a box one line high, the stretch around the
/// caret that fits. Also where a tap and Up and Down put the caret (the engine asks through
/// <see cref="ITextLayout"/>). Worked out as the field is drawn, and again when the engine asks
/// after the text changed. Indices here count the shown text: the field's own, a dot for each
/// character of a masked one, or the placeholder while it is empty.
/// </summary>
internal sealed class FieldView(TextField source) : ITextLayout
{
    private const char Dot = '•';

    private readonly FieldLines lines = new();
    private Fonts? fonts;
    private int pixels;
    private Letterbox letterbox;
    private Rectangle box;
    private float padding;
    private int rows;
    private string? dotsOf;
    private string dots = "";
    private int[] characterStarts = [];
    // The first line shown (several rows), or the first character shown (one row).
    private int top;
    private int left;

    public string Shown { get; private set; } = "";

    public bool IsPlaceholder => source.Text.Length == 0;

    public float Pitch { get; private set; }

    /// <summary>The rows with text on them now.</summary>
    public int VisibleRows => rows > 1 ? Math.Min(rows, lines.Count) : 1;

    /// <summary>Where the first row's text starts, in window pixels.</summary>
    public Vector2 TextOrigin => new(box.X + padding, box.Y + (box.Height - (VisibleRows * Pitch - Gap)) / 2);

    public float Room => MathF.Max(1, box.Width - 2 * padding);

    public int ShownCaret => ToShown(source.Caret);

    public (int Start, int End) ShownSelection => (ToShown(source.SelectionStart), ToShown(source.SelectionEnd));

    private float Gap => Pitch - pixels;

    /// <summary>Lays the field out in <paramref name="at"/> (window pixels) for <paramref name="rowsHeld"/> rows of text <paramref name="fontPixels"/> high.</summary>
    public PixelFont Arrange(DrawContext context, Rectangle at, float sidePadding, int fontPixels, float pitch, int rowsHeld)
    {
        (fonts, letterbox, box, padding, pixels, Pitch, rows) = (context.Fonts, context.Letterbox, at, sidePadding, fontPixels, pitch, rowsHeld);
        return Refresh()!;
    }

    /// <summary>The shown characters of visible row <paramref name="row"/>, start and end.</summary>
    public (int Start, int End) Row(PixelFont font, int row)
    {
        if (rows > 1)
            return (lines.Start(top + row), lines.End(top + row));
        // One row: up to the first character that no longer fits whole (it shows cut at the edge).
        var x = 0f;
        var i = left;
        while (i < Shown.Length && x <= Room)
        {
            Rune.DecodeFromUtf16(Shown.AsSpan(i), out var rune, out var used);
            x += font.Advance(rune.Value);
            i += used;
        }
        return (left, i);
    }

    /// <summary>The visible row that holds the caret.</summary>
    public int CaretRow => rows > 1 ? lines.LineOf(ShownCaret) - top : 0;

    /// <summary>Pixels from the row's start to <paramref name="index"/> (within that row).</summary>
    public float X(PixelFont font, (int Start, int End) row, int index) =>
        font.Measure(Shown.AsSpan(row.Start, Math.Clamp(index, row.Start, row.End) - row.Start)).X;

    public int IndexAt(Vector2 point)
    {
        if (Refresh() is not { } font)
            return source.Text.Length;
        if (IsPlaceholder)
            return 0;
        var at = letterbox.ToWindow(point) - TextOrigin;
        var row = Math.Clamp((int)MathF.Floor((at.Y + Gap / 2) / Pitch), 0, VisibleRows - 1);
        var (start, end) = Row(font, row);
        return ToText(Nearest(font, start, CaretEnd(top + row, end), at.X));
    }

    public int? LineStep(int index, int by)
    {
        if (Refresh() is not { } font || rows <= 1 || IsPlaceholder)
            return null;
        var shownIndex = ToShown(index);
        var line = lines.LineOf(shownIndex);
        var target = line + by;
        if (target < 0 || target >= lines.Count)
            return null;
        var x = font.Measure(Shown.AsSpan(lines.Start(line), shownIndex - lines.Start(line))).X;
        return ToText(Nearest(font, lines.Start(target), CaretEnd(target, lines.End(target)), x));
    }

    // The text and the scroll for the field as it is now; null before the field was first drawn.
    private PixelFont? Refresh()
    {
        if (fonts is null)
            return null;
        var font = fonts.At(pixels);
        Shown = IsPlaceholder ? source.Placeholder : source.Masked ? Dots() : source.Text;
        lines.Update(Shown, font, rows > 1 ? Room : float.PositiveInfinity);
        if (rows > 1)
            ScrollLines();
        else
            ScrollAcross(font);
        return font;
    }

    private void ScrollLines()
    {
        var caretLine = lines.LineOf(ShownCaret);
        if (caretLine < top)
            top = caretLine;
        else if (caretLine >= top + rows)
            top = caretLine - rows + 1;
        top = Math.Clamp(top, 0, Math.Max(0, lines.Count - rows));
    }

    private void ScrollAcross(PixelFont font)
    {
        var caret = ShownCaret;
        // Room for the caret itself at the right edge.
        var room = Room - 2;
        left = Math.Clamp(left, 0, Shown.Length);
        if (left > 0 && left < Shown.Length && char.IsLowSurrogate(Shown[left]))
            left--;
        if (caret < left)
            left = caret;
        else if (!Fits(font, left, caret, room))
            left = TailStart(font, caret, room);
        // Text that got shorter fills the box again from the right.
        if (left > 0 && Fits(font, left, Shown.Length, room))
            left = TailStart(font, Shown.Length, room);
    }

    private bool Fits(PixelFont font, int from, int to, float room)
    {
        var x = 0f;
        for (var i = from; i < to;)
        {
            Rune.DecodeFromUtf16(Shown.AsSpan(i), out var rune, out var used);
            x += font.Advance(rune.Value);
            if (x > room)
                return false;
            i += used;
        }
        return true;
    }

    // Where the longest stretch ending at end that fits in room starts.
    private int TailStart(PixelFont font, int end, float room)
    {
        var x = 0f;
        var start = end;
        while (start > 0)
        {
            Rune.DecodeLastFromUtf16(Shown.AsSpan(0, start), out var rune, out var used);
            x += font.Advance(rune.Value);
            if (x > room)
                break;
            start -= used;
        }
        return start;
    }

    // A tap past the end of a broken line puts the caret before its hanging space, on that line.
    private int CaretEnd(int line, int end) =>
        rows > 1 && line + 1 < lines.Count && end > lines.Start(line) && Shown[end - 1] == ' ' ? end - 1 : end;

    // The caret position between from and to nearest to x pixels from the row's start.
    private int Nearest(PixelFont font, int from, int to, float x)
    {
        var across = 0f;
        for (var i = from; i < to;)
        {
            Rune.DecodeFromUtf16(Shown.AsSpan(i), out var rune, out var used);
            var advance = font.Advance(rune.Value);
            if (x < across + advance / 2)
                return i;
            across += advance;
            i += used;
        }
        return to;
    }

    private string Dots()
    {
        if (!ReferenceEquals(dotsOf, source.Text))
        {
            dotsOf = source.Text;
            characterStarts = StringInfo.ParseCombiningCharacters(source.Text);
            dots = new string(Dot, characterStarts.Length);
        }
        return dots;
    }

    private int ToShown(int index)
    {
        if (IsPlaceholder)
            return 0;
        if (!source.Masked)
            return index;
        Dots();
        var found = Array.BinarySearch(characterStarts, index);
        return found >= 0 ? found : ~found;
    }

    private int ToText(int shownIndex) =>
        IsPlaceholder ? 0 : !source.Masked ? shownIndex : shownIndex < characterStarts.Length ? characterStarts[shownIndex] : source.Text.Length;
}
