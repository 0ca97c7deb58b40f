using System.Runtime.InteropServices;

namespace Easel.Desktop.Platform;

/// <summary>The C heap's habits, tuned for a long-running window (glibc; elsewhere these do nothing).</summary>
internal static partial class NativeHeap
{
    private const int ArenaLimitOption = -8;
    private const int Arenas = 2;

    /// <summary>
    /// Few heaps for all threads: by default each thread that allocates may get a heap of its own
    /// (dozens here: the renderer's, the pool's), and each keeps what it freed (about 4 MB after a tour).
    /// Call before the workers start.
    /// </summary>
    public static void ShareArenas() => Call(() => MallocOptions(ArenaLimitOption, Arenas));

    /// <summary>Hands memory that native code freed back to the system (the C heap keeps it otherwise).</summary>
    public static void GiveBack() => Call(() => MallocTrim(0));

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
}
