using System.Numerics;
using Easel.Desktop.Text;
using Easel.Engine.Core;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// A log view: its lines wrapped to the rect's width, top down; when they do not all fit, the oldest
/// go so that the newest stay in view. The placeholder shows, faded, while there is no line.
/// </summary>
internal static class LogViewDrawer
{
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
        var rows = new List<(string Text, Color Colour)>();
        foreach (var line in lines)
        {
            var colour = DrawContext.ToColor(line.Level == LogLevel.Error ? view.ErrorColour : view.Colour);
            foreach (var row in TextWrap.Lines(font, line.Text.ReplaceLineEndings(" "), box.Width))
                rows.Add((row, colour));
        }
        var step = font.BaseSize * 1.25f;
        var fitting = Math.Max(1, (int)(box.Height / step));
        var y = box.Y;
        foreach (var (text, colour) in rows.Skip(Math.Max(0, rows.Count - fitting)))
        {
            TextPainter.Draw(font, text, new Vector2(box.X, y), colour);
            y += step;
        }
    }
}
