using System.Diagnostics;

namespace Rollway.Bench;

/// <summary>The process's memory read after full, compacting collections, so that only what is still held counts.</summary>
internal readonly record struct ProcessMemory(long Heap, long Private, long Resident)
{
    public static ProcessMemory AfterFullCollection()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using Process self = Process.GetCurrentProcess();
        return new ProcessMemory(GC.GetTotalMemory(false), self.PrivateMemorySize64, self.WorkingSet64);
    }
}
