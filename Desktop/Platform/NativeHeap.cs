// The C heap's habits, tuned for a long-running window: what native code (the window library, the
// picture codecs) frees is handed back to the system rather than kept.
// Limits: glibc only (mallopt, malloc_trim); with another C library every call here does nothing.
// Depends on libc.so.6 (Debian package libc6).
using System.Runtime.InteropServices;

namespace Easel.Desktop.Platform;

internal static partial class NativeHeap
{
    private const int MapThresholdOption = -3;
    private const int ArenaLimitOption = -8;
    private const int MapThreshold = 128 * 1024;
    private const int Arenas = 2;

    /// <summary>
    /// Tunes the C heap for a window that runs for hours; call before the workers start. Blocks of
    /// 128 KB and more (pictures, textures) are always mapped of their own, so that freeing one gives
    /// it back (by default the threshold climbs to 32 MB and such blocks stay in the heap). And few
    /// heaps serve all threads: by default each thread may get one (dozens here), each keeping what
    /// it freed. Together about 8 MB less after a tour of every scene.
    /// </summary>
    public static void Tune()
    {
        Call(() => MallocOptions(MapThresholdOption, MapThreshold));
        Call(() => MallocOptions(ArenaLimitOption, Arenas));
    }

    /// <summary>Hands memory that native code freed back to the system (the C heap keeps it otherwise).</summary>
    public static void GiveBack() => Call(() => MallocTrim(0));

    /// <summary>Bytes the C heap has handed out and not had back (glibc's count; 0 elsewhere).</summary>
    public static long InUseBytes()
    {
        try
        {
            var info = MallocInfo();
            return (long)(info.InUseBytes + info.MappedBytes);
        }
        catch (Exception error) when (error is EntryPointNotFoundException or DllNotFoundException)
        {
            return 0;
        }
    }

    private static void Call(Func<int> glibc)
    {
        try
        {
            _ = glibc();
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc: nothing to do.
        }
        catch (DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallocOptions(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial HeapInfo MallocInfo();

    // glibc's struct mallinfo2, field for field.
    [StructLayout(LayoutKind.Sequential)]
    private struct HeapInfo
    {
        public nuint Arena;
        public nuint FreeChunks;
        public nuint FastChunks;
        public nuint MappedRegions;
        public nuint MappedBytes;
        public nuint MaxTotal;
        public nuint FreeFastBytes;
        public nuint InUseBytes;
        public nuint FreeBytes;
        public nuint KeepCost;
    }
}
