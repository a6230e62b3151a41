using System.Diagnostics;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// The CPU cost of one fast-forwarded move whose swap sets off three cycles of matches on a
/// 9 x 9 board (<see cref="CascadeBoard"/>): from the swap until the board is at rest (the
/// chequered board then has no move left, and the reshuffle that follows is not counted).
/// Also checks that fast-forwarding ends on the same board as 60 Hz frames do.
/// </summary>
public sealed class CascadeMove : IBenchmarkCase
{
    const int Repetitions = 400;
    const double TargetMs = 2.0;

    public string Name => "move";
    public string Description => "one fast-forwarded move with a three-cycle cascade on a 9 x 9 board";

    public void Run(TextWriter output)
    {
        foreach (long frameTicks in new[] { HeadlessLevel.FastFrameTicks, GameClock.FrameTicks60 })
        {
            var times = new List<double>();
            var cpu = TimeSpan.Zero;
            int score = 0;
            string board = "";
            for (int i = 0; i < Repetitions + 20; i++)
            {
                var game = CascadeBoard.Open(seed: 1, frameTicks);
                GC.Collect();
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                long start = Stopwatch.GetTimestamp();
                CascadeBoard.StartMove(game);
                game.RunToRest();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var cpuAfter = Process.GetCurrentProcess().TotalProcessorTime;
                if (i < 20) continue; // the JIT settles in
                times.Add(ms);
                cpu += cpuAfter - cpuBefore;
                score = LevelManager.Score;
                board = Glimmerpop.Board.BoardPicture.Of(game.Session);
            }
            var figures = Samples.Of(times);
            string label = frameTicks == GameClock.FrameTicks60 ? "60 Hz frames" : $"{GameClock.ToSeconds(frameTicks):0.00} s frames";
            output.WriteLine($"  {label,-16} wall ms / move  {figures.Line(TargetMs)}");
            output.WriteLine($"  {"",-16} CPU ms / move   {cpu.TotalMilliseconds / Repetitions:F3}   (process CPU time, {Repetitions} moves)");
            output.WriteLine($"  {"",-16} score after the move {score} ({CascadeBoard.DestroyedPieces} pieces in three lines expected)");
            _boards[frameTicks] = board;
        }
        bool same = _boards.Values.Distinct().Count() == 1;
        output.WriteLine($"  the fast-forwarded move ends on the same board as 60 Hz frames: {(same ? "yes" : "NO")}");
    }

    readonly Dictionary<long, string> _boards = new();
}
