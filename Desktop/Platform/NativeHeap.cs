using System.Runtime.InteropServices;

namespace Easel.Desktop.Platform;

/// <summary>Hands memory that native code freed back to the system (the C heap keeps it otherwise).</summary>
internal static partial class NativeHeap
{
    public static void GiveBack()
    {
        try
        {
            _ = MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc: nothing to do.
        }
        catch (DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
