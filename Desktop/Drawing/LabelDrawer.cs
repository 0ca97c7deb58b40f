using Easel.Engine.Ui;

namespace Easel.Desktop.Drawing;

/// <summary>A label's text at its size, colour and alignment, centred vertically in its rect.</summary>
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
        var text = label.Wraps ? string.Join('\n', TextWrap.Lines(font, label.Text, box.Width)) : label.Text;
        TextPainter.DrawIn(font, text, box, across, DrawContext.ToColor(label.Colour));
    }
}
