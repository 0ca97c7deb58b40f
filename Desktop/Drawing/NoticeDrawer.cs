using System.Numerics;
using Easel.Desktop.Text;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// The notices as cards stacked up from just above the bottom banners: the line in white, its hint
/// in amber below, a red edge on the left and a cross that says a click closes it.
/// </summary>
internal static class NoticeDrawer
{
    private const float Margin = 16;
    private const float Padding = 12;
    private const float Gap = 8;
    private const float TextSize = 17;
    private static readonly Color Fill = new(34, 34, 40, 240);
    private static readonly Color Edge = new(220, 70, 70, 255);
    private static readonly Color HintInk = new(255, 206, 120, 255);
    private static readonly Color TextInk = new(240, 240, 244, 255);

    public static void Draw(NoticeBoard board, DrawContext context)
    {
        var letterbox = context.Letterbox;
        var font = context.Fonts.At(letterbox.Pixels(TextSize));
        var lineHeight = TextPainter.Measure(font, "Ag").Y;
        var arrangement = letterbox.Arrangement;
        var width = letterbox.Size.X - 2 * Margin;
        var textWidth = (width - 2 * Padding - 20) * letterbox.Scale;
        var bottom = ScreenSpace.FreeBottom(arrangement) - Gap;
        // Cards that do not fit above the others are not drawn, and cannot be clicked.
        foreach (var notice in board.Shown)
            notice.Box = default;
        for (var i = board.Shown.Count - 1; i >= 0 && bottom > ScreenSpace.FreeTop(arrangement); i--)
        {
            var notice = board.Shown[i];
            var text = notice.Repeats > 1 ? $"{notice.Text} (×{notice.Repeats})" : notice.Text;
            var lines = TextWrap.Lines(font, text, textWidth);
            var hints = notice.Hint is null ? [] : TextWrap.Lines(font, notice.Hint, textWidth);
            var rows = lines.Count + hints.Count;
            var height = (rows * lineHeight + (hints.Count > 0 ? lineHeight * 0.4f : 0)) / letterbox.Scale + 2 * Padding;
            var box = new LayoutRect(Margin, bottom - height, width, height);
            notice.Box = box;
            bottom = box.Y - Gap;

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
}
