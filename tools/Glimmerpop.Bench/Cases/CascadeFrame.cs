using System.Diagnostics;
using Glimmerpop.Board;
using Glimmerpop.Platform;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// The worst 60 Hz frames of the busiest moves on the board of <see cref="CascadeBoard"/>: the
/// plain three-cycle cascade, a colour bomb swapped with a colour bomb, and with a striped piece.
/// Every frame from the swap until the board is at rest is timed, as in the window (the UI's
/// pointer dispatcher running, no drawing); what counts is each move's worst frame, not an
/// average that the many quiet frames would hide.
/// </summary>
public sealed class CascadeFrame : IBenchmarkCase
{
    const int Warmup = 5;
    const int Repetitions = 40;
    const double GoalMs = 1.0;

    public string Name => "cascade-frame";
    public string Description => "the worst 60 Hz frame of the busiest moves (three-cycle cascade, bomb + bomb, bomb + striped)";
    public bool OneCore => true;

    public void Run(TextWriter output)
    {
        var yardstick = new List<double>();
        foreach (var (name, moved, target) in CascadeBoard.BusiestMoves)
        {
            var worst = new List<double>();
            var worstCpu = new List<double>();
            var all = new List<double>();
            long bytes = 0;
            int frames = 0, allocatingFrames = 0, score = 0;
            for (int i = 0; i < Warmup + Repetitions; i++)
            {
                var game = CascadeBoard.Open(seed: 1, GameClock.FrameTicks60, moved, target);
                GC.Collect();
                CascadeBoard.StartMove(game);
                double worstHere = 0, worstCpuHere = 0;
                frames = 0;
                do
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    double cpuStart = Machine.ThreadCpuMs();
                    long start = Stopwatch.GetTimestamp();
                    game.Engine.StepFrame();
                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    double cpuMs = Machine.ThreadCpuMs() - cpuStart;
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    frames++;
                    if (i < Warmup) continue;
                    all.Add(ms);
                    worstHere = Math.Max(worstHere, ms);
                    worstCpuHere = Math.Max(worstCpuHere, cpuMs);
                    bytes += allocated;
                    if (allocated > 0) allocatingFrames++;
                } while (!game.IsAtRest && frames < 60 * 30);
                if (i < Warmup) continue;
                score = Glimmerpop.Level.LevelManager.Score;
                worst.Add(worstHere);
                worstCpu.Add(worstCpuHere);
                yardstick.Add(Machine.Yardstick());
            }
            var w = Samples.Of(worst);
            output.WriteLine($"  {name}: {frames} frames a move, score {score} after it, {Repetitions} moves");
            output.WriteLine($"    worst frame of a move  {w.Line(GoalMs)}");
            output.WriteLine($"      in CPU time         {Samples.Of(worstCpu).Line(GoalMs)}   (the thread's own; time the CPU went to other work left out)");
            output.WriteLine($"    every frame            {Samples.Of(all).Figures}");
            output.WriteLine($"    allocated              {(double)bytes / all.Count:N0} bytes a frame on average; {100.0 * allocatingFrames / all.Count:0}% of frames allocate");
        }
        output.WriteLine($"  yardstick              {Samples.Of(yardstick).Figures}   (sorting 20,000 numbers, between the moves)");
    }
}
