using System.Numerics;
using System.Runtime.CompilerServices;
using Easel.Desktop.Text;
using Easel.Engine.Core;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// A log view: its lines wrapped to the rect's width, top down; when they do not all fit, the oldest
/// go so that the newest stay in view. The placeholder shows, faded, while there is no line. Each
/// line is wrapped once per width and font size, not at every draw.
/// </summary>
internal static class LogViewDrawer
{
    private static readonly ConditionalWeakTable<LogView, Wrapped> Cache = [];

    public static void Draw(LogView view, DrawContext context)
    {
        var box = context.Letterbox.ToWindow(view.Object.ScreenRect);
        var font = context.Fonts.At(context.Letterbox.Pixels(view.FontSize));
        var lines = view.Lines;
        if (lines.Count == 0)
        {
            if (view.Placeholder.Length > 0)
                TextPainter.Draw(font, view.Placeholder, new Vector2(box.X, box.Y), Palette.FadedInk);
            return;
        }
        var rows = Cache.GetOrCreateValue(view).Rows(lines, font, box.Width);
        var step = font.BaseSize * 1.25f;
        var fitting = Math.Max(1, (int)(box.Height / step));
        var y = box.Y;
        foreach (var (text, error) in rows.Skip(Math.Max(0, rows.Count - fitting)))
        {
            TextPainter.Draw(font, text, new Vector2(box.X, y), DrawContext.ToColor(error ? view.ErrorColour : view.Colour));
            y += step;
        }
    }

    // The rows of the lines last drawn; a line still on show keeps its rows while the width and size stay.
    private sealed class Wrapped
    {
        private Dictionary<string, List<string>> byLine = new(ReferenceEqualityComparer.Instance);
        private IReadOnlyList<LogLine>? lines;
        private (float Width, int Size) shape;
        private List<(string Text, bool Error)> rows = [];

        public List<(string Text, bool Error)> Rows(IReadOnlyList<LogLine> shown, PixelFont font, float width)
        {
            if (ReferenceEquals(shown, lines) && shape == (width, font.BaseSize))
                return rows;
            if (shape != (width, font.BaseSize))
                byLine.Clear();
            var kept = new Dictionary<string, List<string>>(ReferenceEqualityComparer.Instance);
            rows = [];
            foreach (var line in shown)
            {
                if (!byLine.TryGetValue(line.Text, out var wrapped))
                    wrapped = TextWrap.Lines(font, line.Text.ReplaceLineEndings(" "), width);
                kept[line.Text] = wrapped;
                rows.AddRange(wrapped.Select(row => (row, line.Level == LogLevel.Error)));
            }
            byLine = kept;
            lines = shown;
            shape = (width, font.BaseSize);
            return rows;
        }
    }
}
