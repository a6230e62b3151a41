namespace Glimmerpop.Bench.Cases;

/// <summary>
/// Peak resident memory of the game in a scripted tour and in a long autoplay, beside the bare raylib window's,
/// with what the game knows it holds: the managed heap, the textures, the sounds, and the rest (the runtime,
/// the graphics and sound libraries).
/// </summary>
public sealed class PeakMemory : IBenchmarkCase
{
    const int Runs = 3;
    const double AboveBareGoalMb = 80;
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public string Name => "memory";
    public string Description => "peak resident memory in a tour and a long autoplay, beside a bare raylib window";
    // Whole processes with windows of their own: not a one-CPU figure.
    public bool OneCore => false;

    public void Run(TextWriter output)
    {
        if (!WindowRun.CanRun(output)) return;
        string cache = Directory.CreateTempSubdirectory("glimmerpop-bench-cache-").FullName;
        string firstCache = Directory.CreateTempSubdirectory("glimmerpop-bench-first-cache-").FullName;
        string shots = Directory.CreateTempSubdirectory("glimmerpop-bench-tour-").FullName;
        try
        {
            // The first start as a player meets it: the shipped build on an empty cache of its own.
            var first = WindowRun.Run(WindowRun.Game, ["--frames", "1", "--sound-check"], firstCache, stopAtHome: false, Timeout);
            // The measured runs find the cache filled by the program they run (the cache names its entries after the
            // build's code; the published showcase carries the game's very assemblies, but a showcase built some
            // other way would not). The sound check holds the run until every sound is made and the home tune
            // plays, so everything is in the cache.
            WindowRun.Run(WindowRun.Showcase, ["--frames", "1", "--sound-check"], cache, stopAtHome: false, Timeout);
            var bare = Measure(() => WindowRun.Run(WindowRun.BareWindow, ["600"], cache, stopAtHome: false, Timeout), cache, output);
            double bareMedian = WindowRun.Median(bare.Select(m => m["peak-rss"]).ToList());
            output.WriteLine($"  bare window:        {WindowRun.Spread(bare.Select(m => m["peak-rss"]).ToList(), "0", "MB")}");
            Report(output, "tour", Measure(() => WindowRun.Run(WindowRun.Showcase, ["--tour", shots], cache, stopAtHome: false, Timeout), cache, output), bareMedian);
            if (first.Memory.GetValueOrDefault("peak-rss") is > 0 and var firstPeak)
                output.WriteLine($"  {"first start:",-20}{firstPeak:0} MB (one run, empty cache: every picture painted and every sound made)");
            Report(output, "autoplay (40 moves)", Measure(() => WindowRun.Run(WindowRun.Showcase, ["--level", "2", "--autoplay", "40", "--seed", "7"], cache, stopAtHome: false, Timeout), cache, output), bareMedian);
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
            Directory.Delete(firstCache, recursive: true);
            Directory.Delete(shots, recursive: true);
        }
    }

    // A run that adds to the cache made something a later start should have found: its peak is a first start's.
    static List<IReadOnlyDictionary<string, double>> Measure(Func<WindowReport> run, string cache, TextWriter output)
    {
        var figures = new List<IReadOnlyDictionary<string, double>>();
        for (int i = 0; i < Runs; i++)
        {
            int before = Entries(cache);
            var memory = run().Memory;
            int made = Entries(cache) - before;
            if (made > 0) output.WriteLine($"  note: run {i + 1} made {made} cache entries the cache should have held; its figure is left out");
            else if (memory is { Count: > 0 } && memory.ContainsKey("peak-rss")) figures.Add(memory);
        }
        return figures;
    }

    static int Entries(string cache) => Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories).Count();

    static void Report(TextWriter output, string what, List<IReadOnlyDictionary<string, double>> runs, double bareMb)
    {
        var peaks = runs.Select(m => m["peak-rss"]).ToList();
        double median = WindowRun.Median(peaks);
        output.WriteLine($"  {what + ":",-20}{WindowRun.Spread(peaks, "0", "MB")}   " +
                         StartupTime.Verdict(median, bareMb + AboveBareGoalMb, $"goal <= bare + {AboveBareGoalMb} MB = {bareMb + AboveBareGoalMb:0} MB"));
        if (runs.Count == 0) return;
        double Part(string key) => WindowRun.Median(runs.Select(m => m.GetValueOrDefault(key)).ToList());
        double managed = Part("managed"), textures = Part("textures"), sounds = Part("sounds");
        output.WriteLine($"    of it (medians): managed heap {managed:0} MB, textures {textures:0} MB, sounds {sounds:0} MB, " +
                         $"the rest {median - managed - textures - sounds:0} MB (runtime, graphics and sound libraries; the bare window has {bareMb:0} MB)");
    }
}
