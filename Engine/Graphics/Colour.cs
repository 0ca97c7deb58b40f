using System.Numerics;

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
        var weights = HueWeights(h);
        return new Colour(v * (1f - s * weights.X), v * (1f - s * weights.Y), v * (1f - s * weights.Z), 1);
    }

    /// <summary>
    /// The hue's share of the conversion: weights k such that each channel of
    /// <see cref="FromHsv"/> is v x (1 - s x k), bit for bit. Each weight is 0, 1, f or 1 - f, where
    /// f is the hue's place within its sector. Lets a caller convert a row of one hue per column
    /// without repeating the sector choice for every pixel.
    /// </summary>
    public static Vector3 HueWeights(float h)
    {
        var scaled = h * 6f;
        var sector = (int)MathF.Floor(scaled);
        var f = scaled - sector;
        // Channel v has weight 0, p = v(1 - s) weight 1, q = v(1 - s f) weight f, t = v(1 - s(1 - f)) weight 1 - f.
        var rising = 1f - f;
        return (((sector % 6) + 6) % 6) switch
        {
            0 => new Vector3(0, rising, 1),
            1 => new Vector3(f, 0, 1),
            2 => new Vector3(1, 0, rising),
            3 => new Vector3(1, f, 0),
            4 => new Vector3(rising, 1, 0),
            _ => new Vector3(0, 1, f),
        };
    }

    /// <summary>
    /// A channel as an 8-bit value: x 255, rounded half to even, saturated to 0..255, NaN to 0.
    /// Values outside 0..1 saturate only here, where a colour becomes bytes.
    /// </summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
