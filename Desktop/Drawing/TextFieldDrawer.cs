using System.Numerics;
using System.Runtime.CompilerServices;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// A field: its box (on the page colour while read-only) with a focus edge, its text (or the placeholder, greyed, while empty), and
/// while focused the selection behind the text and a blinking caret. A box with room for several
/// lines wraps the text and scrolls by lines, one a line high scrolls sideways; either way the caret
/// stays in view. Only the rows in view are measured and drawn, and line breaks are worked out again
/// only where the text changed, so a field costs about the same whatever the length of its text.
/// </summary>
internal static class TextFieldDrawer
{
    private const float PaddingUnits = 12;
    private const float VerticalPaddingUnits = 3;
    private const float LineGapUnits = 2;

    private static readonly ConditionalWeakTable<TextField, FieldView> Views = [];

    /// <summary>True when the caret is drawn at <paramref name="timeSeconds"/>: it blinks twice a second.</summary>
    public static bool CaretOn(double timeSeconds) => (int)(timeSeconds * 2) % 2 == 0;

    public static void Draw(TextField field, DrawContext context)
    {
        var rect = field.Object.ScreenRect;
        var letterbox = context.Letterbox;
        var box = letterbox.ToWindow(rect);
        var focused = field.IsFocused;
        Raylib.DrawRectangleRec(box, field.ReadOnly ? Palette.Background : Palette.FieldFill);
        var edge = focused || field.Invalid ? MathF.Max(2, letterbox.Scale * 2) : 1;
        Raylib.DrawRectangleLinesEx(box, edge, field.Invalid ? Palette.ErrorInk : focused ? Palette.Accent : Palette.FieldEdge);

        var size = TextSizes.FieldText(rect);
        // As many rows as the rect holds at the text's size; another layout may make the field taller.
        var rows = Math.Max(1, (int)((rect.Height - 2 * VerticalPaddingUnits + LineGapUnits) / (size + LineGapUnits)));
        var pixels = letterbox.Pixels(size);
        var view = Views.GetValue(field, Attach);
        var font = view.Arrange(context, box, PaddingUnits * letterbox.Scale, pixels, pixels + letterbox.Pixels(LineGapUnits), rows);
        var origin = view.TextOrigin;
        var (selectionStart, selectionEnd) = view.ShownSelection;
        var selecting = focused && !view.IsPlaceholder && selectionStart < selectionEnd;

        Raylib.BeginScissorMode((int)origin.X, (int)box.Y, (int)MathF.Ceiling(view.Room) + 2, (int)MathF.Ceiling(box.Height));
        for (var row = 0; row < view.VisibleRows; row++)
        {
            var span = view.Row(font, row);
            var y = origin.Y + row * view.Pitch;
            if (selecting && selectionStart <= span.End && selectionEnd >= span.Start)
            {
                var from = view.X(font, span, selectionStart);
                var to = view.X(font, span, selectionEnd);
                Raylib.DrawRectangleRec(new Rectangle(origin.X + from, y, MathF.Max(1, to - from), font.BaseSize), Palette.Selection);
            }
            if (span.End > span.Start)
                TextPainter.Draw(font, view.Shown[span.Start..span.End], new Vector2(origin.X, y), view.IsPlaceholder ? Palette.FadedInk : Palette.Ink);
        }
        if (focused && CaretOn(context.Time))
        {
            var row = view.CaretRow;
            var x = MathF.Min(view.X(font, view.Row(font, row), view.ShownCaret), view.Room);
            var caret = new Rectangle(MathF.Round(origin.X + x), origin.Y + row * view.Pitch, MathF.Max(1, letterbox.Scale * 2), font.BaseSize);
            Raylib.DrawRectangleRec(caret, Palette.Ink);
        }
        Raylib.EndScissorMode();
    }

    // The engine asks the view where taps and Up and Down lead.
    private static FieldView Attach(TextField field)
    {
        var view = new FieldView(field);
        field.Layout = view;
        return view;
    }
}
