/*
 * Plays one swap on a headless board and checks what the player sees and hears of it: rising match
 * sounds, board shakes and particle bursts, with motion reduced or not. Play drives the cases: it
 * opens a board, drags a piece, samples the session's feedback object after each further frame and
 * folds the samples into a Watched record. The tests assert on that record, because the peaks are
 * gone from the live objects once the board is at rest.
 */
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Showcase;

namespace Glimmerpop.Tests.Board;

public sealed class CascadeFeedbackTests
{
    /// <summary>The showcase's board: the G at the bottom of column 2 swapped up starts four cascades.</summary>
    const string FourCascades = FeedbackShowcase.Picture;

    /// <summary>What a move showed and sounded, frame by frame, until the board was at rest.</summary>
    sealed record Watched(int cascades, bool shook, int mostParticles, float furthest, Vector2 restBefore, Vector2 restAfter, List<string> matchSounds, int shakes);

    /// <summary>
    /// The frames that run inside Swap, while the pointer drags, are not sampled; watching starts
    /// once the drag routine has ended.
    /// </summary>
    static Watched Play(string picture, int col, int row, int dc, int dr, bool reduceMotion)
    {
        var f = BoardFixture.FromPicture(picture);
        if (reduceMotion) MotionSettings.SetReduceMotion(true);
        var feedback = f.Session.feedback!;
        var board = f.Session.GameField.transform;
        var rest = board.position;
        BoardFixture.Sounds.Clips.Clear();
        f.Swap(col, row, dc, dr, settle: false);
        bool shook = false;
        int particles = 0, cascades = 0;
        float furthest = 0;
        // Ends when the board is stable and no shake is running, or after 1200 frames. The
        // condition i > 10 forces at least 11 frames, since a board that has not yet reacted to
        // the drag may still look stable.
        for (int i = 0; i < 60 * 20 && !(f.IsStable && !feedback.isShaking && i > 10); i++)
        {
            f.Engine.StepFrame();
            shook |= feedback.isShaking;
            particles = Math.Max(particles, feedback.burstParticles);
            cascades = Math.Max(cascades, feedback.cascade);
            furthest = Math.Max(furthest, Vector2.Distance(board.position, rest));
        }
        // The list keeps the order in which the steps first sounded, so comparing it with
        // MatchSteps also checks that they rise in order.
        var sounds = BoardFixture.Sounds.Clips.Select(c => c.clip).Where(SoundNames.MatchSteps.Contains).Distinct().ToList();
        return new Watched(cascades, shook, particles, furthest, rest, board.position, sounds, feedback.shakes);
    }

    [Fact]
    public void A_four_cascade_move_sounds_each_cascade_a_step_higher_and_shakes_the_board_at_the_fourth()
    {
        var move = Play(FourCascades, 2, 8, 0, -1, reduceMotion: false);

        Assert.Equal(4, move.cascades);
        Assert.Equal(SoundNames.MatchSteps.Take(4), move.matchSounds);
        Assert.Equal(1, move.shakes);
        Assert.True(move.shook);
        Assert.True(move.mostParticles > 0, "the fourth cascade throws a burst");
        // A fraction of a square, and the board is back where it was when it ends.
        Assert.InRange(move.furthest, 0.01f, 0.3f);
        Assert.Equal(move.restBefore, move.restAfter);
    }

    [Fact]
    public void With_reduced_motion_the_board_neither_shakes_nor_bursts_but_the_sounds_still_rise()
    {
        var move = Play(FourCascades, 2, 8, 0, -1, reduceMotion: true);

        Assert.Equal(4, move.cascades);
        Assert.Equal(SoundNames.MatchSteps.Take(4), move.matchSounds);
        Assert.Equal((0, false, 0, 0f), (move.shakes, move.shook, move.mostParticles, move.furthest));
    }

    /// <summary>
    /// In the first picture the swap brings the R of (0, 1) down beside the package: row 2 then
    /// reads R Rp R, so the package goes off as part of a line.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int> BigBlasts => new()
    {
        // why, picture, the swap (col, row, dc, dr)
        { "a package in a line", "R G B Y P\nR B Y G B\nG Rp R B Y\nB Y G Y P\nP G B P G", 0, 2, 0, -1 },
        { "a colour bomb swapped with a piece", "R G B Y P\nY B Y G B\nG * R B Y\nB Y G Y P\nP G B P G", 1, 2, 1, 0 },
        { "two striped pieces swapped together", "R G B Y P\nY B Y G B\nG Rh Bv B Y\nB Y G Y P\nP G B P G", 1, 2, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(BigBlasts))]
    public void A_big_blast_shakes_the_board_briefly_and_throws_a_burst(string why, string picture, int col, int row, int dc, int dr)
    {
        var blast = Play(picture, col, row, dc, dr, reduceMotion: false);
        Assert.True(blast.shakes >= 1, why);
        Assert.True(blast.mostParticles > 0, why);
        Assert.Equal(blast.restBefore, blast.restAfter);

        var still = Play(picture, col, row, dc, dr, reduceMotion: true);
        Assert.Equal((0, 0, 0f), (still.shakes, still.mostParticles, still.furthest));
    }

    [Fact]
    public void A_plain_move_of_one_cascade_neither_shakes_nor_bursts()
    {
        // Y goes up and G comes down, so rows 1 and 2 begin with Y Y Y and G G G at once: two
        // lines in one cascade. Refilled pieces may line up afterwards, hence "at least one"
        // below.
        var move = Play("R G B Y P\nY G Y G B\nG Y G B Y\nB R P Y P\nP G B P G", 1, 2, 0, -1, reduceMotion: false);
        Assert.True(move.cascades >= 1);
        Assert.Equal(SoundNames.MatchSteps[0], move.matchSounds.First());
        Assert.Equal((0, 0f), (move.shakes, move.furthest));
    }
}
