/*
 * Times an action run many times on the calling thread and reduces the run to per-frame figures.
 * Measure warms the action up, clears the heap, takes baselines, times each call, then subtracts
 * the baselines and hands the results to a FrameFigures. Print writes those figures and judges the
 * median against the goal through Samples.Verdict.
 */
using System.Diagnostics;

namespace Glimmerpop.Bench;

/// <summary>What many runs of one frame cost: wall time per frame, process CPU time, allocations.</summary>
public sealed record FrameFigures(
    int Frames,
    double MinMs,
    double MedianMs,
    double P99Ms,
    double MaxMs,
    double CpuMsPerFrame,
    double BytesPerFrame,
    int Gen0Collections,
    int Gen2Collections)
{
    public void Print(TextWriter output, double targetMs)
    {
        output.WriteLine($"  frames measured    {Frames:N0}");
        output.WriteLine($"  wall ms / frame    min {MinMs:F3}   median {MedianMs:F3}   p99 {P99Ms:F3} ms   (goal: median <= {targetMs} ms: {Samples.Verdict(MedianMs, targetMs)})");
        output.WriteLine($"  CPU ms / frame     {CpuMsPerFrame:F3}   (process CPU time, all threads)");
        output.WriteLine($"  allocated / frame  {BytesPerFrame:N0} bytes   (main thread; gen0 GCs {Gen0Collections}, gen2 GCs {Gen2Collections})");
    }
}

public static class FrameTimer
{
    /// <summary>
    /// Runs <paramref name="frame"/> <paramref name="warmup"/> times unmeasured (so the JIT has
    /// settled), then <paramref name="frames"/> times with a stopwatch around each.
    /// </summary>
    public static FrameFigures Measure(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        // The second collection frees what the finalizers have just released, so leftovers of the
        // warm-up are not charged to the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the byte baseline is read, so the array itself is not counted as frame
        // garbage.
        var samples = new double[frames];
        var process = Process.GetCurrentProcess();
        process.Refresh();
        TimeSpan cpuBefore = process.TotalProcessorTime;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);

        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        // Read ahead of the process query, to keep whatever that allocates out of the figure.
        // Refresh is needed because Process caches what it has read.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        process.Refresh();
        TimeSpan cpu = process.TotalProcessorTime - cpuBefore;

        Array.Sort(samples);
        // Needs at least one frame. With 150 sorted samples the median is index 75 and p99 is
        // index ceil(148.5) - 1 = 148.
        return new FrameFigures(
            frames,
            MinMs: samples[0],
            MedianMs: samples[frames / 2],
            P99Ms: samples[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)],
            MaxMs: samples[^1],
            CpuMsPerFrame: cpu.TotalMilliseconds / frames,
            BytesPerFrame: (double)bytes / frames,
            Gen0Collections: GC.CollectionCount(0) - gen0Before,
            Gen2Collections: GC.CollectionCount(2) - gen2Before);
    }
}
