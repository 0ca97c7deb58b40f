/*
 * Turns encoded picture bytes into unpremultiplied RGBA8 pixels with SkiaSharp alone, so that a
 * bare HttpClient exchange ends in decoded pixels as a screen's does.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Easel.Bench;

// The baselines' decode: the one the engine does, SkiaSharp straight into a managed RGBA8 array.
internal static class BareDecode
{
    public static int Rgba(byte[] bytes)
    {
        var source = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            // Data and codec read through the pinned address, so the pin must outlast them: both
            // are disposed on leaving the try, before the finally frees it.
            using var data = SKData.Create(source.AddrOfPinnedObject(), bytes.Length);
            using var codec = SKCodec.Create(data);
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize);
            var target = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                codec.GetPixels(info, target.AddrOfPinnedObject());
            }
            finally
            {
                target.Free();
            }
            // Four bytes a pixel: a 1024 by 1024 picture gives 4,194,304.
            return pixels.Length;
        }
        finally
        {
            source.Free();
        }
    }
}
