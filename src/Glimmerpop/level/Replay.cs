using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Glimmerpop.Challenge;

namespace Glimmerpop.Level;

/// <summary>What the player did at one frame of a recorded level (frames count from the level's preparation).</summary>
public readonly record struct ReplayEvent(int Frame, string Kind, int[] Args)
{
    /// <summary>A swap of the piece at (col, row) with its neighbour at (toCol, toRow).</summary>
    public const string Swap = "swap";
    /// <summary>A press of an in-level booster's button; the argument is its kind.</summary>
    public const string Booster = "booster";
    /// <summary>The armed bomb or colour change used on the piece at (col, row).</summary>
    public const string Tap = "tap";
    /// <summary>The game paused (a menu or a shop over the board) and went on.</summary>
    public const string Pause = "pause";
    public const string Resume = "resume";
    /// <summary>Out of moves or time, the player bought more and played on.</summary>
    public const string Continue = "continue";

    public static readonly string[] Kinds = [Swap, Booster, Tap, Pause, Resume, Continue];

    public override string ToString() =>
        Args.Length == 0 ? $"{Kind} {Frame}" : $"{Kind} {Frame} {string.Join(' ', Args.Select(a => a.ToString(CultureInfo.InvariantCulture)))}";
}

/// <summary>
/// How a recorded level ended: the frame, "won", "lost", "left" or (a challenge level, which is
/// neither won nor lost) "finished", the score, the board as text and, for a finished challenge
/// level, the result it counted as the season's record (its score, or the seconds it took).
/// </summary>
public sealed record ReplayEnd(int Frame, string Result, int Score, string Board, int? Record = null)
{
    public const string Won = "won", Lost = "lost", Left = "left", Finished = "finished";
}

/// <summary>
/// The season a challenge level was played in, as far as the level's play depends on it: its
/// number and id, its limit kind and its target (the seconds of a race against the clock, or the
/// score to reach).
/// </summary>
public sealed record ReplayChallenge(int Season, long Cid, ChallengeLimitType Kind, int Target)
{
    public const string Time = "time", Score = "score";

    public static ReplayChallenge Of(ChallengeData season) => new(season.season, season.cid, season.limitType, season.target);

    /// <summary>A season of its own for the replay: the recorded rule on the level played, no record, no leaderboard.</summary>
    public ChallengeData ToSeason(int level) => new()
    {
        cid = Cid,
        season = Season,
        limitType = Kind,
        target = Target,
        cloud = level,
        isCurrent = true,
        remainingTime = (long)TimeSpan.FromDays(1).TotalMilliseconds,
    };

    public override string ToString() =>
        $"challenge {Season} {Cid} {(Kind == ChallengeLimitType.Score ? Score : Time)} {Target}";
}

/// <summary>
/// One level as it was played, small enough to keep fifty of: the level file it was played on
/// (its checksum), the seed of its chance, the pre-level boosters placed, the frame length, each
/// thing the player did with its frame, and how it ended. Played back on the same level file with
/// the same seed and the same frames, the game ends on the same board, score and result. A
/// challenge level also keeps the season's rule it was played under.
/// </summary>
public sealed record Replay
{
    public const string Header = "glimmerpop-replay 1";

    public int Level { get; init; }
    /// <summary>The SHA-256 of the level file's text, in lower-case hex.</summary>
    public string LevelChecksum { get; init; } = "";
    public int Seed { get; init; }
    /// <summary>
    /// True when the seed was given to the game's chance before the board scene was built (a
    /// tool's game); false when the level's chance was seeded as the level was prepared.
    /// </summary>
    public bool SeedAtBuild { get; init; }
    /// <summary>How long each frame of the game lasted, in clock ticks.</summary>
    public long FrameTicks { get; init; }
    /// <summary>Frames that lasted a whole number of ordinary frames other than one (a stall of the window): frame, length in frames.</summary>
    public IReadOnlyList<(int Frame, int Frames)> LongFrames { get; init; } = [];
    /// <summary>Ticks from the level's preparation to the next physics step (negative while steps of that frame were due), so the steps fall as they fell.</summary>
    public long PhysicsPhase { get; init; }
    public int ColorBombs { get; init; }
    public int Packages { get; init; }
    public int Stripes { get; init; }
    /// <summary>The season of a challenge level; null for a level of the campaign.</summary>
    public ReplayChallenge? Challenge { get; init; }
    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];
    public ReplayEnd? End { get; init; }

    public static string ChecksumOf(string levelText) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(levelText)));

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append($"level {Level}\n");
        sb.Append($"level-sha256 {LevelChecksum}\n");
        if (Challenge is { } challenge) sb.Append(challenge).Append('\n');
        sb.Append($"seed {Seed} {(SeedAtBuild ? "build" : "prepare")}\n");
        sb.Append($"frame-ticks {FrameTicks}\n");
        sb.Append($"physics-phase {PhysicsPhase}\n");
        sb.Append($"boosters {ColorBombs} {Stripes} {Packages}\n");
        foreach (var (frame, frames) in LongFrames) sb.Append($"long-frame {frame} {frames}\n");
        foreach (var e in Events) sb.Append(e).Append('\n');
        if (End is { } end)
        {
            sb.Append($"end {end.Frame} {end.Result} {end.Score}\n");
            if (end.Record is { } record) sb.Append($"record {record}\n");
            foreach (var line in end.Board.Split('\n', StringSplitOptions.RemoveEmptyEntries)) sb.Append($"board {line}\n");
        }
        return sb.ToString();
    }

    /// <summary>Reads a replay; null with the reason in <paramref name="error"/> when the text is none.</summary>
    public static Replay? Parse(string text, out string error)
    {
        error = "";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != Header)
        {
            error = "this is not a replay of Glimmerpop (its first line is not \"" + Header + "\")";
            return null;
        }
        var replay = new Replay();
        var events = new List<ReplayEvent>();
        var longFrames = new List<(int, int)>();
        var board = new StringBuilder();
        (int frame, string result, int score)? end = null;
        int? record = null;
        bool sawLevel = false, sawSum = false, sawSeed = false, sawTicks = false;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            bool Ints(int from, out int[] values)
            {
                values = new int[words.Length - from];
                for (int k = from; k < words.Length; k++)
                    if (!int.TryParse(words[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[k - from])) return false;
                return true;
            }
            switch (words[0])
            {
                case "level" when words.Length == 2 && int.TryParse(words[1], out int level) && level >= 1:
                    replay = replay with { Level = level };
                    sawLevel = true;
                    break;
                case "level-sha256" when words.Length == 2 && words[1].Length == 64:
                    replay = replay with { LevelChecksum = words[1].ToLowerInvariant() };
                    sawSum = true;
                    break;
                case "seed" when words.Length == 3 && int.TryParse(words[1], out int seed) && words[2] is "build" or "prepare":
                    replay = replay with { Seed = seed, SeedAtBuild = words[2] == "build" };
                    sawSeed = true;
                    break;
                case "frame-ticks" when words.Length == 2 && long.TryParse(words[1], out long ticks) && ticks > 0 && ticks <= Platform.GameClock.MaxFrameTicks:
                    replay = replay with { FrameTicks = ticks };
                    sawTicks = true;
                    break;
                case "physics-phase" when words.Length == 2 && long.TryParse(words[1], out long phase) && Math.Abs(phase) <= Platform.GameClock.MaxFrameTicks:
                    replay = replay with { PhysicsPhase = phase };
                    break;
                case "boosters" when words.Length == 4 && Ints(1, out var b) && b.All(n => n is >= 0 and <= 20):
                    replay = replay with { ColorBombs = b[0], Stripes = b[1], Packages = b[2] };
                    break;
                case "long-frame" when words.Length == 3 && Ints(1, out var lf) && lf[0] >= 0 && lf[1] >= 0 && lf[1] <= 20:
                    longFrames.Add((lf[0], lf[1]));
                    break;
                case "challenge" when words.Length == 5 && int.TryParse(words[1], out int season) && season >= 1
                                      && long.TryParse(words[2], out long cid) && words[3] is ReplayChallenge.Time or ReplayChallenge.Score
                                      && int.TryParse(words[4], out int target) && target >= 1:
                    replay = replay with
                    {
                        Challenge = new ReplayChallenge(season, cid, words[3] == ReplayChallenge.Score ? ChallengeLimitType.Score : ChallengeLimitType.Time, target),
                    };
                    break;
                case "end" when words.Length == 4 && int.TryParse(words[1], out int endFrame) && int.TryParse(words[3], out int score)
                                && words[2] is ReplayEnd.Won or ReplayEnd.Lost or ReplayEnd.Left or ReplayEnd.Finished:
                    end = (endFrame, words[2], score);
                    break;
                case "record" when end is not null && words.Length == 2 && int.TryParse(words[1], out int recorded):
                    record = recorded;
                    break;
                case "board" when end is not null:
                    board.Append(line["board ".Length..]).Append('\n');
                    break;
                default:
                    if (ReplayEvent.Kinds.Contains(words[0]) && words.Length >= 2 && Ints(1, out var numbers) && numbers[0] >= 0
                        && numbers.Length - 1 == ArgCount(words[0]))
                    {
                        events.Add(new ReplayEvent(numbers[0], words[0], numbers[1..]));
                        break;
                    }
                    error = $"line {i + 1} of the replay, '{line}', is not understood";
                    return null;
            }
        }
        if (!sawLevel || !sawSum || !sawSeed || !sawTicks)
        {
            error = "the replay lacks its level, the level's checksum, its seed or its frame length";
            return null;
        }
        // A challenge level is finished, never won or lost; a campaign level never just finishes.
        if (end is { } ended && ended.result != ReplayEnd.Left && (ended.result == ReplayEnd.Finished) != (replay.Challenge is not null))
        {
            error = replay.Challenge is null
                ? "the replay ends as a challenge level does, but names no season"
                : "the replay of a challenge level ends as a level of the campaign does";
            return null;
        }
        var ordered = events.OrderBy(e => e.Frame).ToList(); // a stable sort keeps one frame's events in order
        return replay with
        {
            Events = ordered,
            LongFrames = longFrames,
            End = end is { } e ? new ReplayEnd(e.frame, e.result, e.score, board.ToString(), record) : null,
        };
    }

    static int ArgCount(string kind) => kind switch
    {
        ReplayEvent.Swap => 4,
        ReplayEvent.Booster => 1,
        ReplayEvent.Tap => 2,
        _ => 0,
    };
}
