using System.Numerics;
using Easel.Desktop.Text;
using Easel.Engine.Graphics;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>What every drawer needs for one frame: the fit to the window, fonts, textures and the pointer.</summary>
internal sealed class DrawContext(Fonts fonts, TextureCache textures)
{
    public Fonts Fonts { get; } = fonts;

    public TextureCache Textures { get; } = textures;

    public Letterbox Letterbox { get; set; }

    /// <summary>The pointer in reference units, or null when it is off the layout.</summary>
    public Vector2? Pointer { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>Seconds since the window opened (for the caret's blink).</summary>
    public double Time { get; set; }

    public static Color ToColor(Colour colour) =>
        new(Colour.ToByte(colour.R), Colour.ToByte(colour.G), Colour.ToByte(colour.B), Colour.ToByte(colour.A));
}
