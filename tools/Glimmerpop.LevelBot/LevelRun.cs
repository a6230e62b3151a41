using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.LevelBot;

/// <summary>How one game of a level went.</summary>
/// <remarks>
/// <see cref="DecidingScore"/> is the score when the level was decided, which the first star
/// threshold is checked against; <see cref="Score"/> is the final one, after a won level's finale
/// has turned what was left of the limit into striped pieces, which the stars count.
/// </remarks>
public sealed record RunResult(int Level, int Seed, bool Won, int Stars, int Score, int LimitLeft, int MovesPlayed,
    int DecidingScore, string? Error = null)
{
    /// <summary>One line of the workers' output: "level seed won stars score left moves deciding-score".</summary>
    public string ToLine() => $"{Level} {Seed} {(Won ? 1 : 0)} {Stars} {Score} {LimitLeft} {MovesPlayed} {DecidingScore}";

    public static RunResult? Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length != 8 || !f.All(x => int.TryParse(x, out _))) return null;
        int[] n = f.Select(int.Parse).ToArray();
        return new RunResult(n[0], n[1], n[2] == 1, n[3], n[4], n[5], n[6], n[7]);
    }

    public static RunResult Failed(int level, int seed, string error, int score = 0, int left = 0, int moves = 0) =>
        new(level, seed, false, 0, score, left, moves, score, error);
}

/// <summary>Plays one level to its end with the greedy player, headless and fast-forwarded.</summary>
public static class LevelRun
{
    /// <summary>
    /// Game time between two moves on a timed level: a player looking for a move. On a
    /// level of moves the clock does not matter, so the next move comes as soon as the board is ready.
    /// </summary>
    public const float ThinkSeconds = 2.0f;

    /// <summary>A level that is neither won nor lost after this many moves has gone wrong.</summary>
    const int MaxMoves = 500;

    /// <summary>Plays one game; <paramref name="replay"/>, when given, hears the game's replay once it has ended.</summary>
    public static RunResult Play(int level, int seed, long frameTicks = HeadlessLevel.FastFrameTicks, Action<Replay>? replay = null)
    {
        var game = HeadlessLevel.Open(level, seed, out var error, frameTicks);
        if (game is null) return RunResult.Failed(level, seed, error);
        var player = new GreedyPlayer(seed);
        var s = game.Session;
        int moves = 0;
        while (!game.IsDecided && moves < MaxMoves)
        {
            if (s.limitType == LIMIT.TIME) game.Wait(ThinkSeconds);
            if (game.IsDecided) break;
            if (!game.Settle()) return RunResult.Failed(level, seed, "the board did not come to rest", LevelManager.Score, s.Limit, moves);
            if (game.IsDecided) break;
            if (player.Choose(s, game.LegalSwaps()) is not { } swap)
                return RunResult.Failed(level, seed, "no legal swap on a board at rest", LevelManager.Score, s.Limit, moves);
            // On a timed level the clock may run out while the pieces swap: that ends the level, not the bot.
            if (!game.Play(swap) && !game.IsDecided)
                return RunResult.Failed(level, seed, $"the board refused the swap {swap}", LevelManager.Score, s.Limit, moves);
            moves++;
        }
        if (!game.IsDecided)
            return RunResult.Failed(level, seed, $"neither won nor lost after {moves} moves", LevelManager.Score, s.Limit, moves);
        bool won = game.IsWon;
        int left = Math.Max(0, s.Limit);
        int deciding = LevelManager.Score;
        if (won) game.PlayOutWin();
        // A lost game ends where the moves ran out: the bot buys no more.
        var recording = won ? ReplayRecorder.Of(game.Engine).Last : ReplayRecorder.Of(game.Engine).Close(ReplayEnd.Lost);
        if (recording is not null) replay?.Invoke(recording);
        return new RunResult(level, seed, won, won ? StarsFor(s, LevelManager.Score) : 0, LevelManager.Score, left, moves, deciding);
    }

    static int StarsFor(LevelManager s, int score) => score >= s.star3 ? 3 : score >= s.star2 ? 2 : score >= s.star1 ? 1 : 0;
}
