using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Glimmerpop.Bench;

/// <summary>What the machine is doing besides the benchmark, and how a case gets a CPU of its own.</summary>
public static class Machine
{
    /// <summary>The load average over 1, 5 and 15 minutes and the number of CPUs.</summary>
    public static string Load()
    {
        string averages = "unknown";
        try
        {
            if (File.Exists("/proc/loadavg")) averages = string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
        }
        return $"load average {averages} on {Environment.ProcessorCount} CPUs here";
    }

    /// <summary>
    /// A fixed piece of plain CPU work (sorting the same 20,000 numbers), timed beside a case's
    /// own figures: when it is slower than usual, the CPU was shared with other work.
    /// </summary>
    public static double Yardstick()
    {
        var numbers = new int[20_000];
        uint x = 12345;
        for (int i = 0; i < numbers.Length; i++) numbers[i] = (int)(x = x * 1664525 + 1013904223);
        long start = Stopwatch.GetTimestamp();
        Array.Sort(numbers);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// The CPU time this thread has used, in milliseconds (Linux; NaN elsewhere). Unlike the wall
    /// clock it does not count the time another process held the CPU, which on a loaded machine
    /// lands in whichever frame was running when the scheduler took the CPU away.
    /// </summary>
    public static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }

    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether this process may run on one CPU only (taskset, or --pinned from the parent).</summary>
    public static bool IsPinned => Environment.ProcessorCount == 1;

    /// <summary>
    /// Runs this benchmark again for one case, confined with taskset to one CPU (the last one this
    /// process may use), the whole process with its JIT and collector threads as a game on a
    /// single-CPU machine would be; returns false when that cannot be done.
    /// </summary>
    public static bool RunPinned(string caseName, TextWriter output)
    {
        string self = Environment.ProcessPath ?? "";
        if (!OperatingSystem.IsLinux() || self.Length == 0 || !File.Exists("/usr/bin/taskset") && !File.Exists("/bin/taskset")) return false;
        int cpu = AllowedCpus().LastOrDefault(-1);
        if (cpu < 0) return false;
        var start = new ProcessStartInfo("taskset", ["-c", cpu.ToString(), self, "--pinned", caseName])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start);
        if (child is null) return false;
        output.WriteLine($"  pinned to CPU {cpu} (taskset, a process of its own)");
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null) output.WriteLine(line);
        child.WaitForExit();
        return child.ExitCode == 0;
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    static IEnumerable<int> AllowedCpus()
    {
        var mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
        for (int cpu = 0; cpu < 64; cpu++)
            if ((mask & (1L << cpu)) != 0) yield return cpu;
    }
}
