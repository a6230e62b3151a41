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

    /// <summary>
    /// After a worker made something big (a picture or a music track the cache did not hold) and dropped its
    /// temporary buffers: a background collection gives them back before the next ones pile up on top. Large
    /// buffers are collected only with everything else, and the first start makes many in a row.
    /// </summary>
    public static void AfterMaking() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    /// <summary>
    /// Once, at start, before the graphics and sound libraries allocate: every block of 256 KB or more gets
    /// pages of its own, given back the moment it is freed, and the heap gives back a free megabyte at its top.
    /// By default the C library raises the first bound each time such a block is freed (up to 32 MB), so after
    /// the first picture's buffers the textures and sounds came from the heap, where what is freed stays.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MmapThreshold, 256 << 10);
            Mallopt(TrimThreshold, 1 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it (not glibc) keeps its own ways.
        }
    }

    const int TrimThreshold = -1, MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int option, int value);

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
