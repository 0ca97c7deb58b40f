using System.Numerics;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// A one-line field: its text (or the placeholder, greyed, while empty), a blinking caret at the end
/// while focused, and a focus edge. Text longer than the field scrolls so that its end stays in view.
/// </summary>
internal static class TextFieldDrawer
{
    private const float TextSize = 24;
    private const float PaddingUnits = 12;

    public static void Draw(TextField field, DrawContext context)
    {
        var rect = field.Object.ScreenRect;
        var box = context.Letterbox.ToWindow(rect);
        var focused = field.IsFocused;
        Raylib.DrawRectangleRec(box, Palette.FieldFill);
        Raylib.DrawRectangleLinesEx(box, focused ? MathF.Max(2, context.Letterbox.Scale * 2) : 1, focused ? Palette.Accent : Palette.FieldEdge);

        var font = context.Fonts.At(context.Letterbox.Pixels(MathF.Min(TextSize, rect.Height * 0.6f)));
        var padding = PaddingUnits * context.Letterbox.Scale;
        var inner = new Rectangle(box.X + padding, box.Y, MathF.Max(1, box.Width - 2 * padding), box.Height);
        var empty = field.Text.Length == 0;
        var text = empty ? field.Placeholder : field.Masked ? new string('•', new System.Globalization.StringInfo(field.Text).LengthInTextElements) : field.Text;
        var size = TextPainter.Measure(font, text.Length == 0 ? " " : text);
        var lineHeight = TextPainter.Measure(font, "Ag").Y;
        // Long text scrolls left so that the caret at its end stays visible.
        var shift = !empty && size.X > inner.Width ? size.X - inner.Width : 0;
        var textTop = inner.Y + (inner.Height - lineHeight) / 2;

        Raylib.BeginScissorMode((int)inner.X, (int)box.Y, (int)MathF.Ceiling(inner.Width) + 2, (int)MathF.Ceiling(box.Height));
        if (text.Length > 0)
            TextPainter.Draw(font, text, new Vector2(inner.X - shift, textTop), empty ? Palette.FadedInk : Palette.Ink);
        if (focused && (int)(context.Time * 2) % 2 == 0)
        {
            var caretX = MathF.Round(inner.X + (empty ? 0 : size.X - shift)) + 1;
            Raylib.DrawRectangleRec(new Rectangle(caretX, textTop, MathF.Max(1, context.Letterbox.Scale * 2), lineHeight), Palette.Ink);
        }
        Raylib.EndScissorMode();
    }
}
