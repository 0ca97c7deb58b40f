using System.Numerics;
using System.Runtime.CompilerServices;
using Easel.Desktop.Text;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// A one-line field: its text (or the placeholder, greyed, while empty), a blinking caret at the end
/// while focused, and a focus edge. Text longer than the field scrolls so that its end stays in view.
/// Only the end that fits is measured and drawn, and only again when the text changes, so a field
/// costs the same per frame whatever the length of its text.
/// </summary>
internal static class TextFieldDrawer
{
    private const float TextSize = 24;
    private const float PaddingUnits = 12;

    private static readonly ConditionalWeakTable<TextField, Shown> ShownTexts = [];

    /// <summary>True when the caret is drawn at <paramref name="timeSeconds"/>: it blinks twice a second.</summary>
    public static bool CaretOn(double timeSeconds) => (int)(timeSeconds * 2) % 2 == 0;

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
        var shown = ShownTexts.GetOrCreateValue(field).For(empty ? field.Placeholder : field.Masked ? new string('•', new System.Globalization.StringInfo(field.Text).LengthInTextElements) : field.Text, font, inner.Width);
        var lineHeight = font.BaseSize;
        var textTop = inner.Y + (inner.Height - lineHeight) / 2;
        // Text wider than the field is drawn from where its visible end begins, right-aligned at the caret.
        var textLeft = shown.Cut && !empty ? inner.X + inner.Width - shown.Width : inner.X;

        Raylib.BeginScissorMode((int)inner.X, (int)box.Y, (int)MathF.Ceiling(inner.Width) + 2, (int)MathF.Ceiling(box.Height));
        if (shown.Text.Length > 0)
            TextPainter.Draw(font, shown.Text, new Vector2(textLeft, textTop), empty ? Palette.FadedInk : Palette.Ink);
        if (focused && CaretOn(context.Time))
        {
            var caretX = MathF.Round(empty ? inner.X : textLeft + shown.Width) + 1;
            Raylib.DrawRectangleRec(new Rectangle(caretX, textTop, MathF.Max(1, context.Letterbox.Scale * 2), lineHeight), Palette.Ink);
        }
        Raylib.EndScissorMode();
    }

    // The visible end of a field's text, worked out again only when the text, the font or the room changes.
    private sealed class Shown
    {
        private string? source;
        private PixelFont? font;
        private float room = -1;

        public string Text { get; private set; } = "";

        public float Width { get; private set; }

        public bool Cut { get; private set; }

        public Shown For(string text, PixelFont at, float width)
        {
            if (ReferenceEquals(text, source) && ReferenceEquals(at, font) && width == room)
                return this;
            (source, font, room) = (text, at, width);
            var (start, tailWidth) = at.Tail(text, width);
            Cut = start > 0;
            // Cut text keeps one more character, partly hidden at the left edge, as a scrolled field shows it.
            var from = Cut ? Math.Max(0, start - (start > 1 && char.IsLowSurrogate(text[start - 1]) ? 2 : 1)) : 0;
            Text = text[from..];
            Width = Cut ? at.Measure(Text).X : tailWidth;
            return this;
        }
    }
}
