using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.LevelBot;

/// <summary>How one game of a level went.</summary>
public sealed record RunResult(int Level, int Seed, bool Won, int Stars, int Score, int LimitLeft, int MovesPlayed, string? Error = null)
{
    /// <summary>One line of the workers' output: "level seed won stars score left moves".</summary>
    public string ToLine() => $"{Level} {Seed} {(Won ? 1 : 0)} {Stars} {Score} {LimitLeft} {MovesPlayed}";

    public static RunResult? Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length != 7 || !f.All(x => int.TryParse(x, out _))) return null;
        int[] n = f.Select(int.Parse).ToArray();
        return new RunResult(n[0], n[1], n[2] == 1, n[3], n[4], n[5], n[6]);
    }
}

/// <summary>Plays one level to its end with the greedy player, headless and fast-forwarded.</summary>
public static class LevelRun
{
    /// <summary>
    /// Game time between two moves on a timed level: a quick player's glance at the board. On a
    /// level of moves the clock does not matter, so the next move comes as soon as the board is ready.
    /// </summary>
    public const float ThinkSeconds = 1.0f;

    /// <summary>A level that is neither won nor lost after this many moves has gone wrong.</summary>
    const int MaxMoves = 500;

    public static RunResult Play(int level, int seed, long frameTicks = HeadlessLevel.FastFrameTicks)
    {
        var game = HeadlessLevel.Open(level, seed, out var error, frameTicks);
        if (game is null) return new RunResult(level, seed, false, 0, 0, 0, 0, error);
        var player = new GreedyPlayer(seed);
        var s = game.Session;
        int moves = 0;
        while (!game.IsDecided && moves < MaxMoves)
        {
            if (s.limitType == LIMIT.TIME) game.Wait(ThinkSeconds);
            if (game.IsDecided) break;
            if (!game.Settle()) return new RunResult(level, seed, false, 0, LevelManager.Score, s.Limit, moves, "the board did not come to rest");
            if (game.IsDecided) break;
            if (player.Choose(s, game.LegalSwaps()) is not { } swap)
                return new RunResult(level, seed, false, 0, LevelManager.Score, s.Limit, moves, "no legal swap on a board at rest");
            // On a timed level the clock may run out while the pieces swap: that ends the level, not the bot.
            if (!game.Play(swap) && !game.IsDecided)
                return new RunResult(level, seed, false, 0, LevelManager.Score, s.Limit, moves, $"the board refused the swap {swap}");
            moves++;
        }
        bool won = game.IsWon;
        int left = Math.Max(0, s.Limit);
        if (won) game.PlayOutWin();
        return new RunResult(level, seed, won, won ? StarsFor(s, LevelManager.Score) : 0, LevelManager.Score, left, moves);
    }

    static int StarsFor(LevelManager s, int score) => score >= s.star3 ? 3 : score >= s.star2 ? 2 : score >= s.star1 ? 1 : 0;
}
