/*
 * Checks that a recorded game can be written to text, read back and replayed headless to the same
 * end, and that damaged or mismatched recordings are refused. Recordings come from a bot: LevelRun
 * plays whole campaign levels, while the challenge, keyboard and continue tests drive a
 * HeadlessLevel move by move with GreedyPlayer and take the result from ReplayRecorder.
 * ReplayPlayer.PlayHeadless returns null when the playback agrees and a reason otherwise, so
 * Assert.Null on it means success. Tests that play or alter packaged levels call
 * BoardFixture.FreshGame first. Resources.TextOverride is static, so the tests that set it clear
 * it in a finally block.
 */
using Glimmerpop.Challenge;
using Glimmerpop.Level;
using Glimmerpop.LevelBot;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

public class ReplayTests
{
    /// <summary>
    /// Plays a whole level and catches the recording through the callback. The error is checked
    /// first, so a run that broke is reported with its own message and not as a missing replay.
    /// </summary>
    static Replay Recorded(int level, int seed)
    {
        Replay? kept = null;
        var result = LevelRun.Play(level, seed, replay: r => kept = r);
        Assert.Null(result.Error);
        Assert.NotNull(kept);
        return kept!;
    }

    // Scores, blocks, colours to collect, ingredients, on moves and on time: every kind of level the game has.
    public static IEnumerable<object[]> BotGames =>
        from level in new[] { 2, 5, 6, 8, 11, 12, 17, 18, 24, 26 }
        from seed in new[] { 1, 2 }
        select new object[] { level, seed };

    /// <summary>
    /// Ten levels with two seeds each give twenty games.
    /// </summary>
    [Theory]
    [MemberData(nameof(BotGames))]
    public void A_bot_game_played_back_from_its_file_ends_on_the_same_board_score_and_result(int level, int seed)
    {
        BoardFixture.FreshGame(1); // the packaged level files
        var recorded = Recorded(level, seed);
        Assert.NotEmpty(recorded.Events);

        // Writing, parsing and writing again must give the same text, so a field the parser drops
        // or changes shows up here before the playback is tried. The playback then uses the parsed
        // replay, not the one in memory.
        var read = Replay.Parse(recorded.ToText(), out var error);
        Assert.True(read is not null, error);
        Assert.Equal(recorded.ToText(), read!.ToText());

        Assert.Null(ReplayPlayer.PlayHeadless(read));
    }

    /// <summary>A season of the challenge on <paramref name="level"/>: seconds to score in, or a score to reach in the shortest time.</summary>
    internal static ChallengeData Season(ChallengeLimitType kind, int level, int target, int season = 7) => new()
    {
        cid = 700 + season,
        oldCID = 699 + season,
        season = season,
        limitType = kind,
        target = target,
        cloud = level,
        isCurrent = true,
        remainingTime = 3_600_000,
    };

    /// <summary>The bot plays the season's level to its end and back to the challenge screen; the recording of it.</summary>
    internal static Replay RecordedChallenge(ChallengeData season, int seed, Action<Engine>? device = null)
    {
        // A level that can't be opened comes back as null with a reason, which is raised as the
        // test's failure.
        var game = HeadlessLevel.OpenChallenge(season, seed, out var error, device) ?? throw new Xunit.Sdk.XunitException(error);
        var player = new GreedyPlayer(seed);
        for (int moves = 0; moves < 500 && !game.IsDecided; moves++)
        {
            // Settling can finish the level by itself, through a last cascade or the clock, so the
            // end is checked again before the bot is asked for a swap.
            game.Settle();
            if (game.IsDecided) break;
            game.Play(player.Choose(game.Session, game.LegalSwaps())!.Value);
        }
        // The recording is read only after the game has been played out to its result, so it holds
        // the end and the season's record.
        Assert.True(game.PlayOutChallenge(), $"the challenge level did not come to its result (state {game.State})");
        var recorded = ReplayRecorder.Of(game.Engine).Last;
        Assert.NotNull(recorded);
        return recorded!;
    }

    // Both kinds of season: a race against the clock (the score counts), a score to reach (the seconds count).
    public static IEnumerable<object[]> ChallengeGames =>
    [
        [ChallengeLimitType.Time, 3, 25, 1],
        [ChallengeLimitType.Time, 12, 20, 2],
        [ChallengeLimitType.Score, 4, 2500, 1],
        [ChallengeLimitType.Score, 18, 2000, 3],
    ];

    [Theory]
    [MemberData(nameof(ChallengeGames))]
    public void A_challenge_game_played_back_from_its_file_ends_on_the_same_board_score_and_record(ChallengeLimitType kind, int level, int target, int seed)
    {
        BoardFixture.FreshGame(1);
        var recorded = RecordedChallenge(Season(kind, level, target), seed);
        Assert.NotEmpty(recorded.Events);
        // Season defaults to number 7, and its cid is 700 + 7 = 707; those are the two numbers
        // expected here.
        Assert.Equal(new ReplayChallenge(7, 707, kind, target), recorded.Challenge);
        var end = recorded.End!;
        Assert.Equal(ReplayEnd.Finished, end.Result);
        // What the season counts: the score made in the time, or the seconds it took to reach the score.
        if (kind == ChallengeLimitType.Time) Assert.Equal(end.Score, end.Record);
        else Assert.True(end.Score >= target && end.Record is > 0 and < 600, $"score {end.Score}, {end.Record} s");

        var read = Replay.Parse(recorded.ToText(), out var error);
        Assert.True(read is not null, error);
        Assert.Equal(recorded.ToText(), read!.ToText());
        Assert.Null(ReplayPlayer.PlayHeadless(read));

        // Another season's rule on the same level and seed is another game: a shorter race, a higher score to reach.
        var otherRule = read with { Challenge = read.Challenge! with { Target = kind == ChallengeLimitType.Time ? target - 10 : target + 1500 } };
        // A time target of 25 was cut to 15 and a score target of 2500 raised to 4000, for
        // instance. The level and the recorded moves are unchanged, so the refusal can only come
        // from the rule.
        Assert.NotNull(ReplayPlayer.PlayHeadless(otherRule));
    }

    [Fact]
    public void A_challenge_replay_of_another_version_of_its_level_file_is_refused()
    {
        BoardFixture.FreshGame(1);
        var recorded = RecordedChallenge(Season(ChallengeLimitType.Time, 3, 15), 4);
        string original = Resources.LoadText("Levels/3")!;
        var edited = original + "\n";
        // Set after the recording was made, so only the playback sees the edited text. The edit is
        // a single line break at the end: any change of content counts, even one that leaves the
        // board alone.
        Resources.TextOverride = name => name == "Levels/3" ? edited : null;
        try
        {
            var refusal = ReplayPlayer.PlayHeadless(recorded);
            Assert.NotNull(refusal);
            Assert.Contains("another version of level 3", refusal);
        }
        finally
        {
            Resources.TextOverride = null;
        }
    }

    [Fact]
    public void A_game_played_through_the_keyboard_plays_back_to_the_same_end()
    {
        BoardFixture.FreshGame(1);
        var game = HeadlessLevel.Open(6, seed: 4, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var player = new GreedyPlayer(4);
        for (int moves = 0; !game.IsDecided && moves < 100; moves++)
        {
            // The bot needs a board at rest, since the swaps it chooses from are read from the
            // current pieces.
            Assert.True(game.Settle());
            if (game.IsDecided) break;
            var swap = player.Choose(game.Session, game.LegalSwaps())!.Value;
            // The last cascade may still decide the level while the keys are on their way.
            Assert.True(game.PlayByKeys(swap) || game.IsDecided, $"{swap} was not taken");
        }
        // A won game is played out so that its recorder finishes by itself. If Last is still null
        // after that, the recording is closed here as lost, which gives the replay the end it
        // needs.
        if (game.IsWon) game.PlayOutWin();
        var recorded = ReplayRecorder.Of(game.Engine).Last ?? ReplayRecorder.Of(game.Engine).Close(ReplayEnd.Lost)!;

        Assert.Null(ReplayPlayer.PlayHeadless(Replay.Parse(recorded.ToText(), out _)!));
    }

    [Fact]
    public void A_replay_of_another_version_of_the_level_file_is_refused_and_not_played()
    {
        BoardFixture.FreshGame(1);
        var recorded = Recorded(6, 1);
        string original = Resources.LoadText("Levels/6")!;
        // One star threshold changed: the same board would score otherwise.
        var edited = original.Replace("STARS ", "STARS 1");
        // The edit puts a 1 before the first threshold, so "STARS 10/20/30" would become "STARS
        // 110/20/30". The last check in the block gives the recording the edited text's checksum
        // and expects no refusal, which shows that the checksum alone decides.
        Resources.TextOverride = name => name == "Levels/6" ? edited : null;
        try
        {
            var refusal = ReplayPlayer.PlayHeadless(recorded);
            Assert.NotNull(refusal);
            Assert.Contains("another version of level 6", refusal);
            Assert.Null(ReplayPlayer.Refusal(recorded with { LevelChecksum = Replay.ChecksumOf(edited) }));
        }
        finally
        {
            Resources.TextOverride = null;
        }
    }

    /// <summary>
    /// A complete head for a replay, ending in a line break, so a case can append just the lines
    /// that make it wrong.
    /// </summary>
    const string Header = "glimmerpop-replay 1\nlevel 3\nlevel-sha256 " + "ab12ab12ab12ab12ab12ab12ab12ab12ab12ab12ab12ab12ab12ab12ab12ab12" + "\nseed 3 build\nframe-ticks 166667\n";

    /// <summary>
    /// The cases that start from Header are each wrong in one respect: a challenge with a campaign
    /// ending, a challenge ending without a season, an unknown kind of limit, season 0, and a
    /// record with no end before it. The others break the first lines themselves.
    /// </summary>
    [Theory]
    [InlineData("not a replay\nlevel 1", "not a replay of Glimmerpop")]
    [InlineData("glimmerpop-replay 1\nlevel 1\nseed 3 build\nframe-ticks 300000", "lacks its level")]
    [InlineData("glimmerpop-replay 1\nlevel 1\nswap 10 1 2", "is not understood")]
    [InlineData("glimmerpop-replay 1\nlevel x", "is not understood")]
    [InlineData(Header + "challenge 7 707 time 60\nend 90 won 1200", "ends as a level of the campaign does")]
    [InlineData(Header + "end 90 finished 1200\nrecord 1200", "names no season")]
    [InlineData(Header + "challenge 7 707 moves 60", "is not understood")]
    [InlineData(Header + "challenge 0 707 time 60", "is not understood")]
    [InlineData(Header + "record 1200", "is not understood")]
    public void A_damaged_replay_file_is_refused_with_its_reason(string text, string reason)
    {
        Assert.Null(Replay.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_replays_folder_keeps_the_newest_fifty()
    {
        // A folder name of its own keeps other runs' files out of the count.
        var folder = Path.Combine(Path.GetTempPath(), "glimmerpop-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var replay = new Replay { Level = 3, LevelChecksum = new string('a', 64), Seed = 1, FrameTicks = GameClock.FrameTicks60,
                End = new ReplayEnd(10, ReplayEnd.Won, 100, "R Y\n") };
            var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
            // The time is passed in and moves on one second per file, so the order by age is
            // certain even when the files are written within the same instant. The seed serves as
            // each file's label.
            for (int i = 0; i < 53; i++) ReplayRecorder.Write(replay with { Seed = i }, folder, now: start.AddSeconds(i));
            var kept = Directory.GetFiles(folder).Select(f => Replay.Parse(File.ReadAllText(f), out _)!.Seed).Order().ToList();
            // Seeds 0 to 52 were written; dropping the three oldest leaves 3 to 52, which is fifty
            // numbers from 3.
            Assert.Equal(Enumerable.Range(3, 50), kept);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Looks for a seed whose game runs out of moves, continues it once, plays on to an end and
    /// replays the recording. The first such game settles the test; seeds that never run out are
    /// passed over.
    /// </summary>
    [Fact]
    public void A_game_continued_with_gems_after_running_out_plays_back_through_the_continue()
    {
        BoardFixture.FreshGame(1);
        // Level 30 is lost about every other game: play seeds until one runs out of moves.
        for (int seed = 1; seed <= 20; seed++)
        {
            var game = HeadlessLevel.Open(30, seed, out var error) ?? throw new Xunit.Sdk.XunitException(error);
            var player = new GreedyPlayer(seed);
            bool continued = false;
            for (int moves = 0; moves < 200; moves++)
            {
                game.Settle();
                // Handled before the check for a decided game, which might otherwise end the loop
                // at the run-out. The flag allows one continue, so a second run-out falls through
                // to that check.
                if (game.State == GameState.PreFailed && !continued)
                {
                    // The player pays for five more moves, as the banner offers.
                    Glimmerpop.Economy.GemHelper.update(50);
                    // The banner drops in first, and its continue is pressed only once it is
                    // waiting for an answer.
                    Assert.True(game.RunUntil(() => game.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<PreFailed>()).Any(p => p.isWaitingForContinue), 10));
                    game.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<PreFailed>()).First().onClickButtonContinueGems();
                    game.Step();
                    Assert.Equal(GameState.Playing, game.State);
                    continued = true;
                    continue;
                }
                if (game.IsDecided) break;
                // A refused swap ends the loop only if the level was decided meanwhile; otherwise
                // the next round settles the board and chooses again.
                if (!game.Play(player.Choose(game.Session, game.LegalSwaps())!.Value) && game.IsDecided) break;
            }
            if (!continued) continue;
            if (game.IsWon) game.PlayOutWin();
            var recorder = ReplayRecorder.Of(game.Engine);
            var recorded = recorder.Last ?? recorder.Close(ReplayEnd.Lost)!;
            Assert.Contains(recorded.Events, e => e.Kind == ReplayEvent.Continue);

            Assert.Null(ReplayPlayer.PlayHeadless(Replay.Parse(recorded.ToText(), out _)!));
            return;
        }
        // Without this the test would pass when no game ever reached the continue.
        Assert.Fail("no game of level 30 ran out of moves in 20 seeds");
    }
}
