using System.Diagnostics;
using Glimmerpop.Level;
using Glimmerpop.LevelBot;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// How fast the level bot plays: whole fast-forwarded levels, one after another on one core,
/// then side by side, one game a thread on every core.
/// </summary>
public sealed class BotThroughput : IBenchmarkCase
{
    const int MovesLevel = 1;       // a 25-move score level
    const double TargetMs = 50.0;
    const int Games = 40;

    public string Name => "bot";
    public string Description => "level bot games: CPU per 25-move level on one core, levels per second on one and on all cores";

    public void Run(TextWriter output)
    {
        _ = new Glimmerpop.Platform.Engine(); // a fresh game on this thread: the packaged levels, not a board of another case
        for (int seed = 1000; seed < 1030; seed++) LevelRun.Play(MovesLevel, seed); // the JIT settles in

        var times = new List<double>();
        int moves = 0;
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (int seed = 1; seed <= Games; seed++)
        {
            long start = Stopwatch.GetTimestamp();
            var result = LevelRun.Play(MovesLevel, seed);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            moves += result.MovesPlayed;
        }
        wall.Stop();
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Games;
        output.WriteLine($"  level {MovesLevel}, {Games} games of {moves / (double)Games:0.0} moves each (plus the finale of a win)");
        output.WriteLine($"  one core   wall ms / level  {Samples.Of(times).Line(TargetMs)}");
        output.WriteLine($"             CPU ms / level   {cpuMs:F1}   ({cpuMs / (moves / (double)Games):F2} ms a move)");
        output.WriteLine($"             levels / s       {Games / wall.Elapsed.TotalSeconds:0.0}");

        int cores = Environment.ProcessorCount;
        int games = cores * 20;
        var all = Stopwatch.StartNew();
        var results = WorkerPool.PlayAll([MovesLevel], games, 1, cores);
        all.Stop();
        output.WriteLine($"  {cores} cores   levels / s       {results.Count / all.Elapsed.TotalSeconds:0.0}   " +
            $"({results.Count} games of level {MovesLevel} in {all.Elapsed.TotalSeconds:0.0} s, one thread a core;");
        output.WriteLine($"             the machine's load average: {LoadAverage()}, other work shares the cores)");
        int failed = results.Count(r => r.Error is not null);
        if (failed > 0) output.WriteLine($"  note: {failed} games went wrong, e.g. {results.First(r => r.Error is not null).Error}");
    }

    static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
