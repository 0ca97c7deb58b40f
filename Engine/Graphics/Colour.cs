namespace Easel.Engine.Graphics;

/// <summary>A colour of four single-precision channels, nominally 0 to 1; nothing clamps them.</summary>
public readonly record struct Colour(float R, float G, float B, float A)
{
    /// <summary>
    /// The standard HSV to RGB conversion with <paramref name="h"/> a fraction of the full circle
    /// (six sectors of one sixth), without clamping, alpha 1.
    /// </summary>
    public static Colour FromHsv(float h, float s, float v)
    {
        var scaled = h * 6f;
        var sector = (int)MathF.Floor(scaled);
        var f = scaled - sector;
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        return (((sector % 6) + 6) % 6) switch
        {
            0 => new Colour(v, t, p, 1),
            1 => new Colour(q, v, p, 1),
            2 => new Colour(p, v, t, 1),
            3 => new Colour(p, q, v, 1),
            4 => new Colour(t, p, v, 1),
            _ => new Colour(v, p, q, 1),
        };
    }

    // Channel to byte with rounding; values outside 0..1 saturate only here, at the pixel store.
    internal static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
