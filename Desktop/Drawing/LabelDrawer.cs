using Easel.Engine.Ui;

namespace Easel.Desktop.Drawing;

/// <summary>
/// A label's text at its size, colour and alignment, centred vertically in its rect: wrapped to the
/// rect's width when it wraps, and cut to its line limit, scrolled to its first line.
/// </summary>
internal static class LabelDrawer
{
    public static void Draw(Label label, DrawContext context)
    {
        if (label.Text.Length == 0)
            return;
        var box = context.Letterbox.ToWindow(label.Object.ScreenRect);
        var font = context.Fonts.At(context.Letterbox.Pixels(label.FontSize));
        var across = label.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => 1f,
            _ => 0.5f,
        };
        var colour = DrawContext.ToColor(label.Colour);
        if (!label.Wraps && label.MaxLines == 0)
        {
            TextPainter.DrawIn(font, label.Text, box, across, colour);
            return;
        }
        // A limited label leaves room for the mark that says more lies below.
        var width = label.MaxLines > 0 ? box.Width - TextPainter.Measure(font, LabelLines.MoreBelow).X : box.Width;
        var lines = label.Wraps ? TextWrap.Lines(font, label.Text, width) : [.. label.Text.ReplaceLineEndings("\n").Split('\n')];
        label.LineCount = lines.Count;
        var text = string.Join('\n', LabelLines.Shown(lines, label.FirstLine, label.MaxLines));
        TextPainter.DrawIn(font, text, box, across, colour);
    }
}
