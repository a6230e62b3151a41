/*
 * Tests the level bot from a single choice up to whole runs. The greedy player must prefer the
 * bigger match, and a run must depend on its level and seed alone, whether played in sequence or
 * on several threads. Result lines must survive being parsed and written again.
 */
using Glimmerpop.Level;
using Glimmerpop.LevelBot;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Tools;

public class LevelBotTests
{
    [Fact]
    public void The_player_takes_the_swap_that_clears_most()
    {
        // (1,0)<->(1,1) makes R R R in row 0; (3,1)<->(3,2) makes four G in row 2, and a striped piece.
        var f = BoardFixture.FromPicture(@"
            R Y R G P
            Y R B G B
            P G G Y G
            B P Y B P");
        var s = f.Session;
        var swaps = HeadlessLevel.LegalSwapsOf(s);
        // The smaller match must be on offer too, or choosing the bigger one would show no
        // preference.
        Assert.Contains(new Swap(1, 0, 1, 1), swaps);

        var chosen = new GreedyPlayer(seed: 1).Choose(s, swaps);

        // Each cell is column, then row. Moving the G at (3, 1) down to (3, 2) turns row 2 from P
        // G G Y G into P G G G G.
        Assert.Equal(new Swap(3, 1, 3, 2), chosen);
    }

    [Fact]
    public void A_game_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        BoardFixture.FreshGame(1); // the packaged level files, not a picture's
        var first = LevelRun.Play(level: 2, seed: 7);
        var again = LevelRun.Play(level: 2, seed: 7);
        var other = LevelRun.Play(level: 2, seed: 8);

        Assert.Null(first.Error);
        Assert.Equal(first, again);
        // Relies on seeds 7 and 8 scoring differently on level 2; a change to play or scoring
        // could make them tie even though the seed is still used.
        Assert.NotEqual(first.Score, other.Score);
        Assert.True(first.MovesPlayed == 20, $"a level of 20 moves played {first.MovesPlayed}");
    }

    [Fact]
    public void Games_played_on_threads_side_by_side_end_as_they_end_one_after_another()
    {
        BoardFixture.FreshGame(1); // the packaged level files, not a picture's
        var oneByOne = Enumerable.Range(1, 6).Select(seed => LevelRun.Play(level: 3, seed)).ToList();

        var sideBySide = WorkerPool.PlayAll([3], runs: 6, firstSeed: 1, jobs: 3);

        // The comparison includes order, so the pool must return seeds 1 to 6 in sequence,
        // whichever of its three jobs finishes first.
        Assert.Equal(oneByOne, sideBySide);
        Assert.All(sideBySide, r => Assert.Null(r.Error));
    }

    [Theory]
    [InlineData("2 7 1 2 3100 0 20 2950", true)]
    [InlineData("error 2 7 the board did not come to rest", false)]
    [InlineData("2 7 1 2 3100 0 20", false)]
    public void Result_lines_travel_from_the_workers_intact(string line, bool readable)
    {
        // Parse gives null for an error line and for a line with seven numbers instead of eight.
        var result = RunResult.Parse(line);
        Assert.Equal(readable, result is not null);
        if (result is not null) Assert.Equal(line, result.ToLine());
    }
}
