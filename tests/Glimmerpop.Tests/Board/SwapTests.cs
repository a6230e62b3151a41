/*
 * Checks what a swap costs and leaves behind: nothing when it is undone or blocked, one move when
 * it makes a line, and a striped piece when the line has four. Swap takes a column, a row and a
 * step, and the assertions then read the settled board and the session's Limit and moveID, which
 * change together.
 */
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Board;

public class SwapTests
{
    const string Board = @"
        R Y P B
        Y R B G
        R Y R B
        G P B G";

    [Fact]
    public void A_swap_that_makes_no_line_is_undone_and_costs_no_move()
    {
        var f = BoardFixture.FromPicture(Board);
        var before = f.Picture();
        var moved = f.Piece(0, 0);
        f.Swap(0, 0, 1, 0);
        Assert.Equal(before, f.Picture());
        // The picture could look right with another piece of the same colour, so the object and
        // its position are checked too.
        Assert.Same(moved, f.Piece(0, 0));
        Assert.Equal(f.Square(0, 0).Position, moved!.Position);
        Assert.Equal((20, 0), (f.Session.Limit, f.Session.moveID));
        Assert.Equal(1, BoardFixture.Sounds.CountOf(SoundNames.WrongMatch));
        Assert.False(f.Session.dragBlocked);
    }

    [Fact]
    public void A_swap_that_makes_a_line_costs_a_move_and_scores_its_pieces()
    {
        var f = BoardFixture.FromPicture(Board);
        f.Swap(1, 1, 0, 1);
        Assert.Equal((19, 1), (f.Session.Limit, f.Session.moveID));
        // The red from (1, 1) completes R R R in row 2. Three pieces give at least 30, and falling
        // pieces may add more.
        Assert.True(LevelManager.Score >= 30);
        Assert.Empty(f.Session.GetMatches());
        Assert.All(f.Pieces, p => Assert.Equal(p.square.Position, p.Position));
    }

    [Theory]
    [InlineData("Y G B Y\nG B Y G\nR R G R\nY B R Y", 2, 3, 0, -1, 2, 2, ItemsTypes.VERTICAL_STRIPPED)]
    [InlineData("Y G B Y G\nG B Y G B\nR R R G R", 4, 2, -1, 0, 3, 2, ItemsTypes.HORIZONTAL_STRIPPED)]
    public void A_line_of_four_made_by_a_move_puts_a_striped_piece_of_the_moves_axis_on_the_moved_piece(
        string picture, int col, int row, int dc, int dr, int holderCol, int holderRow, ItemsTypes expected)
    {
        var f = BoardFixture.FromPicture(picture, seed: 3);
        var moved = f.Piece(col, row)!;
        int color = moved.COLOR;
        f.Swap(col, row, dc, dr);
        var holder = f.Piece(holderCol, holderRow)!;
        Assert.Equal((expected, color), (holder.currentType, holder.COLOR));
        Assert.Equal(1, f.Session.numStripesCreated);
    }

    [Fact]
    public void A_piece_under_a_wire_cannot_be_dragged_nor_swapped_into()
    {
        var f = BoardFixture.FromPicture("R Y P B\nwY R B G\nR Y R B\nG P B G");
        // Without the wire either swap would bring a red to (0, 1) and complete R R R in column 0,
        // so moveID would rise.
        f.Swap(0, 1, 1, 0);
        f.Swap(1, 1, -1, 0);
        Assert.Equal(0, f.Session.moveID);
    }
}
