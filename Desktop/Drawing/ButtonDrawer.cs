using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// A rounded button: accent colour, lighter under the pointer, darker while held, grey when not
/// interactable, dark with a dark frame around it when chosen. A button whose object shows a picture
/// is drawn as that picture. A ring around it shows that it has the keyboard's focus.
/// </summary>
internal static class ButtonDrawer
{
    private const float CaptionPadding = 10;
    private static readonly Color IconHover = new(52, 104, 200, 60);
    private static readonly Color IconPressed = new(52, 104, 200, 120);

    public static void Draw(Button button, DrawContext context)
    {
        DrawFace(button, context);
        if (button.Chosen)
            ChosenFrame(context.Letterbox.ToWindow(button.Object.ScreenRect), context);
        if (button.IsFocused)
            FocusRing.Around(context.Letterbox.ToWindow(button.Object.ScreenRect), context);
    }

    // Thicker than the focus ring and in ink, so that both read apart when they meet.
    private static void ChosenFrame(Rectangle box, DrawContext context)
    {
        var width = MathF.Max(3, context.Letterbox.Scale * 4);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 8, width, Palette.Ink);
    }

    private static void DrawFace(Button button, DrawContext context)
    {
        var rect = button.Object.ScreenRect;
        var box = context.Letterbox.ToWindow(rect);
        var under = context.Pointer is { } pointer && rect.Contains(pointer);
        // A picture on the button's object is its face: only a soft shade shows the pointer over it.
        if (button.Object.Get<ImageView>() is { Sprite: not null })
        {
            if (under && button.Interactable)
                Raylib.DrawRectangleRounded(box, 0.5f, 8, context.PointerDown ? IconPressed : IconHover);
            return;
        }
        var fill = !button.Interactable ? Palette.Disabled
            : button.Chosen ? Palette.Ink
            : under && context.PointerDown ? Palette.AccentPressed
            : under ? Palette.AccentHover
            : Palette.Accent;
        Raylib.DrawRectangleRounded(box, 0.25f, 8, fill);
        var size = TextSizes.Caption(rect);
        var font = context.Fonts.At(context.Letterbox.Pixels(size));
        // A long caption gets a smaller font (even sizes only, to keep few fonts) rather than losing its ends.
        var room = box.Width - 2 * context.Letterbox.Pixels(CaptionPadding);
        var width = TextPainter.Measure(font, button.Text).X;
        // Never below the smallest readable size, though: past it the caption's ends are cut instead.
        if (width > room && room > 0)
            font = context.Fonts.At(Math.Max((int)(font.BaseSize * room / width) & ~1, Math.Min(TextSizes.SmallestPixels, font.BaseSize)));
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        TextPainter.DrawIn(font, button.Text, box, 0.5f, button.Interactable ? Color.White : Palette.FadedInk);
        Raylib.EndScissorMode();
    }
}
