using System.Runtime.InteropServices;

namespace Rollway.Bench;

/// <summary>The C allocator's memory that was freed but kept for reuse, handed back to the system (glibc on Linux).</summary>
internal static partial class NativeMemory
{
    public static void TrimFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
