/*
 * Checks HeadlessLevel, which plays levels without a window, against the board's own behaviour.
 * One group of tests draws a board from a picture, reads LegalSwapsOf, then drags pieces on the
 * session and compares the list with whether moveID went up. The other group opens levels by
 * number through HeadlessLevel.Open and looks at the result, the run it replaces, or the error it
 * gives. LevelManager's score and instance and the resource override are static, so each test sets
 * up its own game first, and a run must be read before the next one opens.
 */
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

public class HeadlessLevelTests
{
    // Two lines can be made: (1,0)<->(1,1) puts R into row 0's R _ R; (2,2)<->(2,3) makes B B B in row 3.
    const string Board = @"
        R Y R G
        Y R G P
        P G B Y
        B B P Y";

    [Fact]
    public void The_legal_swaps_are_exactly_the_swaps_the_board_takes_as_moves()
    {
        var listed = HeadlessLevel.LegalSwapsOf(BoardFixture.FromPicture(Board).Session);
        // Compared as a sequence, so the order counts too: the swap in the upper row comes first.
        Assert.Equal(new[] { new Swap(1, 0, 1, 1), new Swap(2, 2, 2, 3) }, listed);

        // Every neighbouring pair, dragged on a fresh board: the game takes the listed ones and no other.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
                {
                    // Stepping right and down alone reaches each neighbouring pair once, 24 on a 4
                    // x 4 board; steps over the edge are skipped.
                    if (col + dc > 3 || row + dr > 3) continue;
                    // A taken swap changes the board, so no pair may inherit the board of the one
                    // before.
                    var f = BoardFixture.FromPicture(Board);
                    f.Swap(col, row, dc, dr);
                    bool taken = f.Session.moveID == 1;
                    Assert.True(taken == listed.Contains(new Swap(col, row, col + dc, row + dr)),
                        $"swap ({col},{row}) by ({dc},{dr}): the board {(taken ? "took" : "refused")} it");
                }
    }

    [Theory]
    [InlineData("Rh Y P B\nGv R B G\nR Y R B\nG P B G", 0, 0, 0, 1, true)]   // two special pieces: a move without a line
    [InlineData("* Y P B\nG R B G\nR Y R B\nG P B G", 0, 0, 1, 0, true)]     // a colour bomb goes with anything
    [InlineData("1 Y P B\nG R B G\nR Y R B\nG P B G", 0, 0, 1, 0, false)]    // an ingredient swapped for nothing
    [InlineData("R Y P B\nwY R B G\nR Y R B\nG P B G", 1, 1, 0, 1, false)]  // a line, but the piece under a wire stays
    public void Special_pieces_wires_and_ingredients_are_judged_as_the_board_judges_them(
        string picture, int col, int row, int toCol, int toRow, bool legal)
    {
        var f = BoardFixture.FromPicture(picture);
        var swap = new Swap(col, row, toCol, toRow);
        Assert.Equal(legal, HeadlessLevel.LegalSwapsOf(f.Session).Contains(swap));
        // The drag takes a step and not a target cell: from (1,1) to (0,1) it is (-1,0). The legal
        // swaps were read first, because a taken drag alters the board.
        f.Swap(col, row, toCol - col, toRow - row);
        Assert.Equal(legal ? 1 : 0, f.Session.moveID);
    }

    [Fact]
    public void A_fast_forwarded_move_ends_on_the_same_board_as_60_Hz_frames()
    {
        BoardFixture.FreshGame(1); // the packaged level files, not a picture's
        // Seed and choice rule are the same for both runs, so only the frame length differs. The
        // result is flattened to text because the next opening closes this game.
        string Play(long frameTicks)
        {
            var game = HeadlessLevel.Open(2, seed: 5, out var error, frameTicks) ?? throw new Xunit.Sdk.XunitException(error);
            for (int i = 0; i < 3; i++) Assert.True(game.Play(game.LegalSwaps()[0]));
            return $"{LevelManager.Score} {game.Session.Limit}\n{BoardPicture.Of(game.Session)}";
        }

        Assert.Equal(Play(Glimmerpop.Platform.GameClock.FrameTicks60), Play(HeadlessLevel.FastFrameTicks));
    }

    [Fact]
    public void Opening_a_level_closes_the_previous_run_so_nothing_keeps_it_alive()
    {
        BoardFixture.FreshGame(1);
        var first = HeadlessLevel.Open(2, seed: 1, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        // Copied before the second opening, which leaves first.Engine.Roots empty; a check over
        // that empty list would prove nothing.
        var firstRoots = first.Engine.Roots.ToList();
        Assert.NotEmpty(firstRoots);

        var second = HeadlessLevel.Open(2, seed: 2, out error) ?? throw new Xunit.Sdk.XunitException(error);

        Assert.All(firstRoots, root => Assert.True(root.IsDestroyed, $"{root.name} of the first run is still there"));
        Assert.Empty(first.Engine.Roots);
        Assert.Same(second.Session, LevelManager.Instance);
        Assert.Equal(GameState.Playing, second.State);
    }

    [Fact]
    public void A_level_that_cannot_be_read_is_refused_with_its_reason()
    {
        BoardFixture.FreshGame(1);
        Glimmerpop.Platform.Resources.TextOverride = name => name == "Levels/1" ? "MODE 0\nSIZE 9/9\nnot a board\n" : null;
        try
        {
            Assert.Null(HeadlessLevel.Open(1, seed: 1, out var error));
            Assert.NotEmpty(error);
        }
        finally
        {
            // The override is static and would otherwise feed the broken level to later tests.
            Glimmerpop.Platform.Resources.TextOverride = null;
        }
    }
}
