/*
 * Plays games with fixed seeds and times each one separately. Run first plays 30 games whose
 * results are dropped, then one measured game per seed from 1 to Games, keeping its wall time, its
 * thread CPU time and a yardstick reading. A process-wide CPU total brackets the measured loop,
 * and Samples turns the lists into the printed figures.
 */
using System.Diagnostics;
using Glimmerpop.LevelBot;

namespace Glimmerpop.Bench.Cases;

/// <summary>How fast the level bot plays a 25-move level on one CPU: whole fast-forwarded games, one after another.</summary>
public sealed class BotThroughput : IBenchmarkCase
{
    public const int MovesLevel = 1;       // a 25-move score level
    const double GoalMs = 30.0;
    const int Games = 60;

    public string Name => "bot";
    public string Description => "level bot games: a 25-move level on one CPU";
    public bool OneCore => true;

    public void Run(TextWriter output)
    {
        _ = new Glimmerpop.Platform.Engine(); // a fresh game on this thread: the packaged levels, not a board of another case
        for (int seed = 1000; seed < 1030; seed++) LevelRun.Play(MovesLevel, seed); // the JIT settles in

        var times = new List<double>();
        var threadCpu = new List<double>();
        var yardstick = new List<double>();
        int moves = 0;
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        for (int seed = 1; seed <= Games; seed++)
        {
            // The CPU clock is read outside the wall clock's span, so reading it adds nothing to
            // the wall time.
            double cpuStart = Machine.ThreadCpuMs();
            long start = Stopwatch.GetTimestamp();
            var result = LevelRun.Play(MovesLevel, seed);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            threadCpu.Add(Machine.ThreadCpuMs() - cpuStart);
            moves += result.MovesPlayed;
            // Runs after both readings, so it counts in neither per-game time, only in the process
            // total.
            yardstick.Add(Machine.Yardstick());
        }
        // Process caches what it has read; Refresh drops that, so the subtraction sees the current
        // total.
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Games;
        var s = Samples.Of(times);
        output.WriteLine($"  level {MovesLevel}, {Games} games of {moves / (double)Games:0.0} moves each (plus the finale of a win)");
        output.WriteLine($"  wall ms / level   {s.Line(GoalMs)}");
        output.WriteLine($"  CPU ms / level    {Samples.Of(threadCpu).Line(GoalMs)}   (the thread's own CPU time: time the CPU went to other work left out)");
        // With 1,500 moves in 60 games, a game averages 25, so a 20 ms median prints 0.80 ms a
        // move.
        output.WriteLine($"                    {cpuMs:F1} on average for the whole process, yardstick included   ({s.Median / (moves / (double)Games):F2} wall ms a move at the median)");
        output.WriteLine($"  levels / s        {1000 / s.Median:0.0} at the median");
        output.WriteLine($"  yardstick         {Samples.Of(yardstick).Figures}   (sorting 20,000 numbers, between the games)");
    }
}
