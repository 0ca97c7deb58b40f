/*
 * Compares bulk operations with a plain reference worked out one value at a time: Rng.Fill with
 * repeated Range calls, Texture.SetPixels with Expected, and Colour.HueWeights with both FromHsv
 * and Sector. The comparisons are exact, without tolerance, so a faster path that rounds
 * differently or draws in another order fails.
 */
using Easel.Engine.Graphics;

namespace Easel.Engine.Tests;

// The bulk paths that a painted picture takes give what the one-at-a-time calls give.
public class PaintingTests
{
    [Fact]
    public void FillDrawsTheSameFloatsAsRepeatedRangeCallsScriptedFirst()
    {
        var one = new Rng();
        var bulk = new Rng();
        one.Seed(42);
        bulk.Seed(42);
        // Both generators get the same seed and script; the scripted 0 and 1 come out first and
        // map to the two ends of the range, 0.7 and 1.0.
        one.Script(0, 1, 0.5);
        bulk.Script(0, 1, 0.5);

        var expected = Enumerable.Range(0, 1000).Select(_ => one.Range(0.7f, 1.0f)).ToArray();
        var filled = new float[1000];
        bulk.Fill(filled, 0.7f, 1.0f);

        Assert.Equal(expected, filled);
        Assert.Equal([0.7f, 1.0f], filled[..2]);
        Assert.All(filled, v => Assert.InRange(v, 0.7f, 1.0f));
    }

    [Fact]
    public void SetPixelsStoresEachChannelRoundedHalfToEvenAndSaturated()
    {
        // The three fractions of 255 scale to exactly 0.5, 1.5 and 2.5, which round to 0, 2 and 2
        // under half-to-even. Half-up would give 1, 2 and 3.
        float[] specials = [0, 1, -0.5f, 1.5f, 0.5f / 255, 1.5f / 255, 2.5f / 255, float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, 0.7f, 0.999f];
        var random = new Random(7);
        // Nine wide and three high: whole vectors and a tail in every row.
        var colours = new Colour[27];
        var channels = new float[27 * 4];
        // The specials fill the first 13 channels; the rest are random from -0.2 to 1.2, so both
        // ends of the valid range are overstepped. The fixed seed keeps a failure repeatable.
        for (var i = 0; i < channels.Length; i++)
            channels[i] = i < specials.Length ? specials[i] : (float)(random.NextDouble() * 1.4 - 0.2);
        for (var i = 0; i < colours.Length; i++)
            colours[i] = new Colour(channels[i * 4], channels[i * 4 + 1], channels[i * 4 + 2], channels[i * 4 + 3]);
        var texture = new Texture(9, 3);

        texture.SetPixels(colours);

        for (var i = 0; i < channels.Length; i++)
        {
            var pixel = i / 4;
            var (x, y) = (pixel % 9, pixel / 9);
            // Rows are stored in reverse order: colour 0, in the first row given, lands at pixel
            // 18, which is byte 72.
            var stored = texture.Pixels[((2 - y) * 9 + x) * 4 + i % 4];
            Assert.True(Expected(channels[i]) == stored, $"channel {channels[i]} stored as {stored}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(1 / 6f)]
    [InlineData(0.5f)]
    [InlineData(0.99f)]
    [InlineData(1f)]
    [InlineData(-0.25f)]
    public void HueWeightsRebuildTheConversionBitForBit(float h)
    {
        // A weight says how far saturation pulls its channel below v: the channel is v * (1 - s *
        // weight), so one set of weights serves any s and v of the same hue.
        var k = Colour.HueWeights(h);
        foreach (var (s, v) in new[] { (0f, 0.7f), (0.3f, 0.85f), (255 / 256f, 1f), (1f, 0.7f) })
        {
            var colour = Colour.FromHsv(h, s, v);
            Assert.Equal(new Colour(v * (1 - s * k.X), v * (1 - s * k.Y), v * (1 - s * k.Z), 1), colour);
            Assert.Equal(Sector(h, s, v), colour);
        }
    }

    /// <summary>
    /// Rounds first and clamps after: -0.5 becomes 0 and 1.5 becomes 255.
    /// </summary>
    private static byte Expected(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    // The textbook six-sector form, written out here as the reference.
    private static Colour Sector(float h, float s, float v)
    {
        // Floor and the double remainder wrap hues outside 0 to 1. For -0.25, scaled is -1.5, the
        // sector -2 and f 0.5, and -2 wraps to sector 4. A hue of 1 gives sector 6, which wraps to
        // 0, the same as hue 0.
        var scaled = h * 6f;
        var sector = (int)MathF.Floor(scaled);
        var f = scaled - sector;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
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
}
