using System.Runtime.Intrinsics;

namespace Easel.Engine.Graphics;

// Float channels to RGBA8 bytes, as Colour.ToByte does one by one: x 255, rounded half to even,
// saturated to 0..255, NaN to 0. Vectorised because a picture toy can fill millions of pixels a tap.
internal static class PixelStore
{
    public static void ToBytes(ReadOnlySpan<float> channels, Span<byte> bytes)
    {
        var done = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var scale = Vector256.Create(255f);
            var top = Vector256.Create(255f);
            var step = Vector256<float>.Count * 4;
            for (; done + step <= channels.Length; done += step)
            {
                var a = Quantise(Vector256.Create(channels.Slice(done)), scale, top);
                var b = Quantise(Vector256.Create(channels.Slice(done + 8)), scale, top);
                var c = Quantise(Vector256.Create(channels.Slice(done + 16)), scale, top);
                var d = Quantise(Vector256.Create(channels.Slice(done + 24)), scale, top);
                Vector256.Narrow(Vector256.Narrow(a, b), Vector256.Narrow(c, d)).CopyTo(bytes.Slice(done));
            }
        }
        for (; done < channels.Length; done++)
            bytes[done] = Colour.ToByte(channels[done]);
    }

    // MaxNative takes its second operand for NaN on x86 and propagates NaN on Arm, whose conversion
    // then gives 0: either way NaN ends as 0, like the scalar cast.
    private static Vector256<uint> Quantise(Vector256<float> values, Vector256<float> scale, Vector256<float> top)
    {
        var clamped = Vector256.MinNative(Vector256.MaxNative(values * scale, Vector256<float>.Zero), top);
        return Vector256.ConvertToInt32(Vector256.Round(clamped)).AsUInt32();
    }
}
