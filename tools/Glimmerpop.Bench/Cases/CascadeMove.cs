using System.Diagnostics;
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// The CPU cost of one fast-forwarded move whose swap sets off three cycles of matches on a
/// 9 x 9 board (<see cref="CascadeBoard"/>): from the swap until the board is at rest (the
/// chequered board then has no move left, and the reshuffle that follows is not counted).
/// Fast frames and 60 Hz frames take turns, so both see the same machine; both must end on the
/// same board.
/// </summary>
public sealed class CascadeMove : IBenchmarkCase
{
    const int Warmup = 100;
    const int Repetitions = 400;
    const double GoalMs = 1.0;

    public string Name => "move";
    public string Description => "one fast-forwarded move with a three-cycle cascade on a 9 x 9 board";
    public bool OneCore => true;

    sealed class Figures
    {
        public readonly List<double> Wall = new();
        public readonly List<double> ThreadCpu = new();
        public TimeSpan Cpu;
        public int Score;
        public string Board = "";
    }

    public void Run(TextWriter output)
    {
        var yardstick = new List<double>();
        long[] frameLengths = [HeadlessLevel.FastFrameTicks, GameClock.FrameTicks60];
        var figures = frameLengths.ToDictionary(f => f, _ => new Figures());
        for (int i = 0; i < Warmup + Repetitions; i++)
            foreach (long frameTicks in frameLengths)
            {
                var game = CascadeBoard.Open(seed: 1, frameTicks);
                GC.Collect();
                var process = Process.GetCurrentProcess();
                var cpuBefore = process.TotalProcessorTime;
                double threadCpuStart = Machine.ThreadCpuMs();
                long start = Stopwatch.GetTimestamp();
                CascadeBoard.StartMove(game);
                game.RunToRest();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                double threadCpu = Machine.ThreadCpuMs() - threadCpuStart;
                process.Refresh();
                var cpu = process.TotalProcessorTime - cpuBefore;
                if (i < Warmup) continue; // the JIT settles in
                if (frameTicks == frameLengths[0]) yardstick.Add(Machine.Yardstick());
                var f = figures[frameTicks];
                f.Wall.Add(ms);
                f.ThreadCpu.Add(threadCpu);
                f.Cpu += cpu;
                f.Score = LevelManager.Score;
                f.Board = BoardPicture.Of(game.Session);
            }

        foreach (long frameTicks in frameLengths)
        {
            var f = figures[frameTicks];
            string label = frameTicks == GameClock.FrameTicks60 ? "60 Hz frames" : $"{GameClock.ToSeconds(frameTicks):0.00} s frames";
            output.WriteLine($"  {label,-16} wall ms / move  {(frameTicks == HeadlessLevel.FastFrameTicks ? Samples.Of(f.Wall).Line(GoalMs) : Samples.Of(f.Wall).Figures)}");
            output.WriteLine($"  {"",-16} CPU ms / move   {Samples.Of(f.ThreadCpu).Figures}   (the thread's own CPU time: time the CPU went to other work left out)");
            output.WriteLine($"  {"",-16}                 {f.Cpu.TotalMilliseconds / Repetitions:F3} on average for the whole process, {Repetitions} moves");
            output.WriteLine($"  {"",-16} score after the move {f.Score} ({CascadeBoard.DestroyedPieces} pieces in three lines expected)");
        }
        output.WriteLine($"  {"yardstick",-16} wall ms        {Samples.Of(yardstick).Figures}   (sorting 20,000 numbers, between the moves)");
        bool same = figures.Values.Select(f => f.Board).Distinct().Count() == 1;
        output.WriteLine($"  the fast-forwarded move ends on the same board as 60 Hz frames: {(same ? "yes" : "NO")}");
    }
}
