/*
 * Holds fixed colours shared by drawers, as red, green, blue and alpha, so that one edit here
 * changes each place that reads the field.
 */
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>The host's own colours.</summary>
internal static class Palette
{
    public static readonly Color Background = new(242, 241, 237, 255);
    public static readonly Color Ink = new(28, 28, 32, 255);
    /// <summary>
    /// Must stay readable on differing grounds: it inks both a log view's placeholder and the cross
    /// on a notice's dark card.
    /// </summary>
    public static readonly Color FadedInk = new(140, 140, 146, 255);
    public static readonly Color Accent = new(52, 104, 200, 255);
    public static readonly Color AccentHover = new(72, 126, 222, 255);
    public static readonly Color AccentPressed = new(34, 76, 156, 255);
    public static readonly Color Disabled = new(196, 196, 200, 255);
    public static readonly Color FieldFill = new(255, 255, 255, 255);
    public static readonly Color FieldEdge = new(170, 170, 178, 255);
    public static readonly Color Selection = new(178, 204, 246, 255);
    public static readonly Color FocusRing = new(230, 140, 20, 255);
    /// <summary>
    /// Alpha 225 of 255 lets about 12% of what lies beneath show through.
    /// </summary>
    public static readonly Color Overlay = new(12, 12, 16, 225);
    public static readonly Color ErrorInk = new(255, 96, 96, 255);
    public static readonly Color ConsoleInk = new(224, 224, 228, 255);
}
