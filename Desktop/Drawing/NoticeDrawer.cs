using System.Numerics;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// The notices as cards: the line in white, its hint in amber below, a red edge on the left and a
/// cross that says a click closes it. A card goes where the screen is free, as near the bottom
/// middle as can be, the newest nearest; where nothing is free it may lie over pictures and labels,
/// never over a button or a field; where even that cannot be had, the cards stack down from the
/// top, so that the screen's lowest controls stay within reach. The places are worked out again
/// only when the notices, the screen or the window change.
/// </summary>
internal sealed class NoticeDrawer
{
    private const float Margin = 16;
    private const float MostWidth = 520;
    private const float Padding = 12;
    private const float Gap = 8;
    private const float TextSize = 17;
    private const int MostLines = 4;
    private static readonly Color Fill = new(34, 34, 40, 240);
    private static readonly Color Edge = new(220, 70, 70, 255);
    private static readonly Color HintInk = new(255, 206, 120, 255);
    private static readonly Color TextInk = new(240, 240, 244, 255);

    private readonly List<(LayoutRect Box, List<string> Lines, List<string> Hints)> cards = [];
    private int placedFor;

    /// <param name="board">The notices to show.</param>
    /// <param name="world">The screen they must leave usable.</param>
    /// <param name="marks">The host's other marks (reference units), which the cards keep clear of too.</param>
    /// <param name="context">The frame's drawing context.</param>
    public void Draw(NoticeBoard board, World world, IReadOnlyList<LayoutRect> marks, DrawContext context)
    {
        // Most frames show no notice: then no font is made and nothing is laid out.
        if (board.Shown.Count == 0 && cards.Count == 0)
            return;
        var letterbox = context.Letterbox;
        var font = context.Fonts.At(letterbox.Pixels(TextSize));
        var lineHeight = TextPainter.Measure(font, "Ag").Y;
        var everything = ScreenSpace.Taken(world);
        everything.AddRange(marks);
        var controls = ScreenSpace.Controls(world);
        controls.AddRange(marks);
        var key = Key(board, letterbox, everything, controls);
        if (key != placedFor)
        {
            Place(board, letterbox, font, lineHeight, everything, controls);
            placedFor = key;
        }
        foreach (var (box, lines, hints) in cards)
        {
            if (box.Width > 0)
                DrawCard(box, lines, hints, font, lineHeight, letterbox);
        }
    }

    // Newest first, each card nearest the bottom middle of what is left.
    private void Place(NoticeBoard board, Letterbox letterbox, Text.PixelFont font, float lineHeight, List<LayoutRect> everything, List<LayoutRect> controls)
    {
        var arrangement = letterbox.Arrangement;
        var width = MathF.Min(letterbox.Size.X - 2 * Margin, MostWidth);
        var textWidth = (width - 2 * Padding - 20) * letterbox.Scale;
        var near = new Vector2(letterbox.Size.X / 2, ScreenSpace.FreeBottom(arrangement));
        var stackTop = ScreenSpace.FreeTop(arrangement);
        cards.Clear();
        // Cards that find no place are not drawn, and cannot be clicked.
        foreach (var notice in board.Shown)
            notice.Box = default;
        for (var i = board.Shown.Count - 1; i >= 0; i--)
        {
            var notice = board.Shown[i];
            var text = notice.Repeats > 1 ? $"{notice.Text} (×{notice.Repeats})" : notice.Text;
            // A few lines at most: the whole text stays in the log.
            var lines = AtMost(TextWrap.Lines(font, text, textWidth), MostLines);
            var hints = notice.Hint is null ? [] : TextWrap.Lines(font, notice.Hint, textWidth);
            var rows = lines.Count + hints.Count;
            var height = (rows * lineHeight + (hints.Count > 0 ? lineHeight * 0.4f : 0)) / letterbox.Scale + 2 * Padding;
            var box = ScreenSpace.FreeSpot(arrangement, width, height, everything, near)
                ?? ScreenSpace.FreeSpot(arrangement, width, height, controls, near);
            if (box is null)
            {
                if (stackTop + height > ScreenSpace.FreeBottom(arrangement))
                    continue;
                box = new LayoutRect((letterbox.Size.X - width) / 2, stackTop, width, height);
                stackTop += height + Gap;
            }
            notice.Box = box.Value;
            everything.Add(box.Value);
            controls.Add(box.Value);
            cards.Add((box.Value, lines, hints));
        }
    }

    // The first lines, the last of them ending in an ellipsis when some were left out.
    private static List<string> AtMost(List<string> lines, int most)
    {
        if (lines.Count <= most)
            return lines;
        var kept = lines.GetRange(0, most);
        var last = kept[^1];
        // Two characters make room for the ellipsis, so the line stays within its width.
        kept[^1] = (last.Length > 2 ? last[..^2].TrimEnd() : last) + " …";
        return kept;
    }

    private static int Key(NoticeBoard board, Letterbox letterbox, List<LayoutRect> everything, List<LayoutRect> controls)
    {
        var key = new HashCode();
        key.Add(letterbox);
        foreach (var notice in board.Shown)
        {
            key.Add(notice);
            key.Add(notice.Repeats);
        }
        foreach (var rect in everything)
            key.Add(rect);
        foreach (var rect in controls)
            key.Add(rect);
        return key.ToHashCode();
    }

    private static void DrawCard(LayoutRect box, List<string> lines, List<string> hints, Text.PixelFont font, float lineHeight, Letterbox letterbox)
    {
        var window = letterbox.ToWindow(box);
        Raylib.DrawRectangleRounded(window, 0.12f, 6, Fill);
        Raylib.DrawRectangleRec(window with { Width = MathF.Max(3, 4 * letterbox.Scale) }, Edge);
        var x = window.X + Padding * letterbox.Scale + 4 * letterbox.Scale;
        var y = window.Y + Padding * letterbox.Scale;
        foreach (var line in lines)
        {
            TextPainter.Draw(font, line, new Vector2(x, y), TextInk);
            y += lineHeight;
        }
        y += lineHeight * 0.4f;
        foreach (var line in hints)
        {
            TextPainter.Draw(font, line, new Vector2(x, y), HintInk);
            y += lineHeight;
        }
        TextPainter.Draw(font, "×", new Vector2(window.X + window.Width - 20 * letterbox.Scale, window.Y + 6 * letterbox.Scale), Palette.FadedInk);
    }
}
