using System.Diagnostics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// The CPU cost of one 60 Hz frame while the three-cycle cascade of <see cref="CascadeBoard"/>
/// animates: every frame from the swap until the board is at rest, over many cascades (no
/// drawing). Measured as in the window (the UI's pointer dispatcher running) and as the
/// headless runs play (without it: there is no pointer).
/// </summary>
public sealed class CascadeFrame : IBenchmarkCase
{
    const int Cascades = 200;
    const double TargetMs = 1.0;

    public string Name => "cascade-frame";
    public string Description => "one 60 Hz frame while a three-cycle cascade animates on a 9 x 9 board";

    public void Run(TextWriter output)
    {
        foreach (bool pointer in new[] { true, false })
        {
            var times = new List<double>();
            long bytes = 0;
            int framesPerCascade = 0;
            for (int i = 0; i < Cascades + 10; i++)
            {
                var game = CascadeBoard.Open(seed: 1, GameClock.FrameTicks60);
                UIEvents.For(game.Engine).gameObject.SetActive(pointer);
                GC.Collect();
                CascadeBoard.StartMove(game);
                int frames = 0;
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                do
                {
                    long start = Stopwatch.GetTimestamp();
                    game.Engine.StepFrame();
                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (i >= 10) times.Add(ms);
                    frames++;
                } while (!game.IsAtRest && frames < 60 * 30);
                if (i >= 10) bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                framesPerCascade = frames;
            }
            output.WriteLine(pointer ? "  as in the window (the UI's pointer dispatcher hit-tests every frame):" : "  headless (no pointer, no dispatcher):");
            output.WriteLine($"    frames per cascade {framesPerCascade}   ({GameClock.ToSeconds(framesPerCascade * GameClock.FrameTicks60):0.00} s of game time), {times.Count:N0} frames measured");
            output.WriteLine($"    wall ms / frame    {Samples.Of(times).Line(TargetMs)}");
            output.WriteLine($"    allocated / frame  {(double)bytes / times.Count:N0} bytes");
        }
    }
}
