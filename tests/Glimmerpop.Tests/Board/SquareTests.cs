/*
 * Checks how obstacles on squares wear down, spread and count towards the level's target. Each
 * test builds a small board from a text picture, in which marks such as d, wk, # and T put an
 * obstacle on a square, then hits squares directly or plays swaps through the fixture. Points are
 * read from the static LevelManager.Score, so the expected totals rely on it being zero when a
 * test begins.
 */
using Glimmerpop.Board;
using Glimmerpop.Level;

namespace Glimmerpop.Tests.Board;

public class SquareTests
{
    [Fact]
    public void A_double_block_takes_two_hits_each_worth_points_and_one_from_the_target()
    {
        var f = BoardFixture.FromPicture("dR Y P\nY P R\nB G B", rules: new BoardFixture.Rules { Mode = Target.BLOCKS });
        var square = f.Square(0, 0);
        Assert.Equal((SquareTypes.BLOCK, 2, 2), (square.type, square.block.Count, f.Session.TargetBlocks));

        square.DestroyBlock();
        Assert.Equal((SquareTypes.BLOCK, 1, 1, 100), (square.type, square.block.Count, f.Session.TargetBlocks, LevelManager.Score));
        square.DestroyBlock();
        Assert.Equal((SquareTypes.EMPTY, 0, 0, 200), (square.type, square.block.Count, f.Session.TargetBlocks, LevelManager.Score));
    }

    [Fact]
    public void A_wire_over_a_block_goes_first_and_uncovers_the_block()
    {
        var f = BoardFixture.FromPicture("wkR Y P\nY P R\nB G B", rules: new BoardFixture.Rules { Mode = Target.BLOCKS });
        var square = f.Square(0, 0);
        Assert.Equal(SquareTypes.WIREBLOCK, square.type);
        // This hit takes only the wire and leaves one block owed to the target; the next hit
        // brings it to 0.
        square.DestroyBlock();
        Assert.Equal((SquareTypes.BLOCK, 1), (square.type, f.Session.TargetBlocks));
        square.DestroyBlock();
        Assert.Equal((SquareTypes.EMPTY, 0), (square.type, f.Session.TargetBlocks));
    }

    [Fact]
    public void Solid_obstacles_crack_from_a_destruction_beside_them_but_not_from_each_other()
    {
        var f = BoardFixture.FromPicture("# # Y\nR B G\nY G R");
        // The piece lies below the obstacle at (0, 0) and only diagonal to the one at (1, 0),
        // whose neighbour (0, 0) is cleared without cracking it.
        f.Piece(0, 1)!.DestroyItem(true);
        f.RunUntilStable();
        Assert.Equal(SquareTypes.EMPTY, f.Square(0, 0).type);
        Assert.Equal(SquareTypes.SOLIDBLOCK, f.Square(1, 0).type);
        Assert.Equal(110, LevelManager.Score);
    }

    [Fact]
    public void A_thriving_obstacle_spreads_by_one_square_after_each_quiet_move()
    {
        var f = BoardFixture.FromPicture(@"
            T Y P B G
            Y P B G O
            P B G O Y
            B G O Y P
            R R Y R O", seed: 5);
        int Thriving() => Enumerable.Range(0, 25).Count(i => f.Square(i % 5, i / 5).type == SquareTypes.THRIVING);

        f.Swap(2, 4, 0, -1); // R R _ R: the yellow goes up, a red comes down... not a line
        // A swap without a line is undone and counts as no move, so nothing grows.
        Assert.Equal(1, Thriving());
        f.Swap(3, 4, -1, 0); // R R R Y: a line far from the obstacle
        Assert.Equal(2, Thriving());
        Assert.Equal(SquareTypes.THRIVING, f.Square(0, 1).type); // its bottom neighbour comes first
    }

    [Fact]
    public void The_neighbourhood_of_a_corner_lists_nine_entries_with_repeats()
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B");
        var around = f.Session.GetItemsAround(f.Square(0, 0));
        Assert.Equal(9, around.Count);
        // Only (0, 0), (1, 0), (0, 1) and (1, 1) lie in reach, so five of the nine entries are
        // repeats and a caller meets some pieces twice.
        Assert.Equal(4, around.Distinct().Count());
    }
}
