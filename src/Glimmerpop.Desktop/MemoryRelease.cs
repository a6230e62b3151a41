using System.Runtime;
using System.Runtime.InteropServices;

namespace Glimmerpop.Desktop;

/// <summary>
/// Gives back to the system what loading left behind. The pictures and sounds pass through large
/// temporary buffers on their way from the cache to the graphics and sound libraries; the runtime
/// and the C allocator would otherwise keep that memory, unused, for the whole run.
/// </summary>
public static class MemoryRelease
{
    /// <summary>Once a batch of loading is done (a few milliseconds, so not every frame).</summary>
    public static void AfterLoading()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it (not glibc) keeps its own ways.
        }
    }
}
