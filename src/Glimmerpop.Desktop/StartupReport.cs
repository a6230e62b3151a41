using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Glimmerpop.Desktop;

/// <summary>
/// Machine-readable lines for the start-up and memory benchmarks, on the error stream, only when
/// GLIMMERPOP_BENCH_REPORT is set: seconds from the process start to the first drawn frame and to the
/// first frame that drew the home screen, and at the end the peak resident memory with what the game knows it holds.
/// </summary>
public sealed class StartupReport
{
    public const string EnvironmentVariable = "GLIMMERPOP_BENCH_REPORT";

    readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    bool _firstFrameTold;
    bool _firstDrawTold;
    bool _sceneAsked;
    bool _homeBuilt;
    bool _homeDrawn;
    bool _homeTold;

    StartupReport() { }

    /// <summary>A report when the benchmark asked for one; none otherwise.</summary>
    public static StartupReport? FromEnvironment() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable)) ? null : new StartupReport();

    /// <summary>
    /// A step of the start-up is done: its moment, and the window thread's CPU time so far (which a loaded machine
    /// does not stretch), go into the breakdown the benchmark prints.
    /// </summary>
    public void Step(string name) =>
        Tell($"step {name}", $"{Since().ToString("0.000", CultureInfo.InvariantCulture)} {ThreadCpuSeconds().ToString("0.000", CultureInfo.InvariantCulture)}");

    /// <summary>
    /// The frame's drawing, with the first frame's update and drawing each told as a step, and the first drawing
    /// of the home screen noted: the home screen is built at the end of a frame that still drew the loading screen.
    /// </summary>
    public Action Drawing(Action draw) => () =>
    {
        if (_homeBuilt) _homeDrawn = true;
        if (_firstDrawTold)
        {
            draw();
            return;
        }
        _firstDrawTold = true;
        Step("first-update");
        draw();
        Step("first-draw");
    };

    /// <summary>After each frame's update: the first time a scene is on its way (the loading screen's waits are over).</summary>
    public void SceneAsked(bool loading)
    {
        if (!loading || _sceneAsked) return;
        _sceneAsked = true;
        Step("scene-asked");
    }

    /// <summary>The home screen was built; the next drawn frame shows it.</summary>
    public void HomeBuilt()
    {
        if (_homeBuilt) return;
        _homeBuilt = true;
        Step("home-built");
    }

    /// <summary>After each frame reached the screen: home is ready once a frame that drew it is there.</summary>
    public void FrameDrawn()
    {
        if (!_firstFrameTold)
        {
            _firstFrameTold = true;
            Tell("first-frame", Since());
            Step("first-swap");
        }
        if (_homeDrawn && !_homeTold)
        {
            _homeTold = true;
            Tell("home-ready", Since());
        }
    }

    /// <summary>At the end of the run: the peak resident memory and the parts of it the game can name, in MB.</summary>
    public static void TellMemory(long textureBytes, long soundBytes)
    {
        var gc = GC.GetGCMemoryInfo();
        Tell("memory", $"peak-rss={PeakResidentBytes() / 1048576.0:0.0} managed={gc.TotalCommittedBytes / 1048576.0:0.0} " +
                       $"textures={textureBytes / 1048576.0:0.0} sounds={soundBytes / 1048576.0:0.0}");
    }

    /// <summary>The process's high-water mark of resident memory (VmHWM), in bytes; 0 where the system does not say.</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The CPU time this thread has had, in seconds; NaN where the system does not say.</summary>
    static double ThreadCpuSeconds()
    {
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }

    double Since() => (DateTime.UtcNow - _processStart).TotalSeconds;

    static void Tell(string what, double seconds) => Tell(what, seconds.ToString("0.000", CultureInfo.InvariantCulture));

    static void Tell(string what, string value) => Console.Error.WriteLine($"glimmerpop-bench {what} {value}");
}
