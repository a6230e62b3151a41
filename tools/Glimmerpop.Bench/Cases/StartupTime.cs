namespace Glimmerpop.Bench.Cases;

/// <summary>
/// Seconds from the process start to the first drawn frame and to the home screen drawn, with the pictures and
/// sounds in the cache (as at every start but the first), beside a bare raylib window started in the same run.
/// One first start with an empty cache is shown too.
/// </summary>
public sealed class StartupTime : IBenchmarkCase
{
    const int Runs = 7;
    const double FirstFrameGoal = 0.5;
    const double FirstFrameTimesBare = 2.0;
    const double HomeReadyGoal = 1.2;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public string Name => "startup";
    public string Description => "process start to first frame and to home ready (cached pictures and sounds), beside a bare raylib window";
    // Whole processes with windows of their own: not a one-CPU figure.
    public bool OneCore => false;

    public void Run(TextWriter output)
    {
        if (!WindowRun.CanRun(output)) return;
        string cache = Directory.CreateTempSubdirectory("glimmerpop-bench-cache-").FullName;
        try
        {
            var cold = WindowRun.Run(WindowRun.Game, ["--frames", "1200"], cache, stopAtHome: true, Timeout);
            output.WriteLine($"  first start (empty cache): first frame {cold.FirstFrame:0.000} s, home ready {cold.HomeReady:0.000} s");

            var firstFrames = new List<double>();
            var homes = new List<double>();
            var bare = new List<double>();
            var steps = new List<IReadOnlyDictionary<string, (double at, double cpu)>>();
            // Interleaved, so a change in the machine's load falls on both alike.
            for (int i = 0; i < Runs; i++)
            {
                var game = WindowRun.Run(WindowRun.Game, ["--frames", "1200"], cache, stopAtHome: true, Timeout);
                if (game.FirstFrame is { } f) firstFrames.Add(f);
                if (game.HomeReady is { } h) homes.Add(h);
                steps.Add(game.Steps);
                if (WindowRun.Run(WindowRun.BareWindow, ["1"], cache, stopAtHome: false, Timeout).FirstFrame is { } b) bare.Add(b);
            }
            double bareMedian = WindowRun.Median(bare);
            double goal = Math.Min(FirstFrameGoal, FirstFrameTimesBare * bareMedian);
            output.WriteLine($"  bare window first frame: {WindowRun.Spread(bare, "0.000", "s")}");
            output.WriteLine($"  first frame:             {WindowRun.Spread(firstFrames, "0.000", "s")}   " +
                             Verdict(WindowRun.Median(firstFrames), goal, $"goal <= {FirstFrameGoal} s and <= {FirstFrameTimesBare} x bare = {goal:0.000} s"));
            output.WriteLine($"  home ready:              {WindowRun.Spread(homes, "0.000", "s")}   " +
                             Verdict(WindowRun.Median(homes), HomeReadyGoal, $"goal <= {HomeReadyGoal} s"));
            output.WriteLine("  where it goes (medians: s from the process start / the window thread's CPU s by then):");
            output.WriteLine($"    {Breakdown(steps)}");
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    /// <summary>Each step the game reported, in the order of its moments, with the median moment it was done.</summary>
    static string Breakdown(List<IReadOnlyDictionary<string, (double at, double cpu)>> runs)
    {
        var medians = runs.SelectMany(r => r.Keys).Distinct()
            .Select(step =>
            {
                var seen = runs.Where(r => r.ContainsKey(step)).Select(r => r[step]).ToList();
                return (step, at: WindowRun.Median(seen.Select(s => s.at).ToList()), cpu: WindowRun.Median(seen.Select(s => s.cpu).ToList()));
            })
            .OrderBy(s => s.at);
        return string.Join(", ", medians.Select(s => $"{s.step} {s.at:0.000}/{s.cpu:0.000}"));
    }

    public static string Verdict(double median, double goal, string what) =>
        double.IsNaN(median) ? $"({what}: NO FIGURES)" : $"({what}: {(median <= goal ? "met" : "NOT met")})";
}
