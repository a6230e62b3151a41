/*
 * Checks how pieces fall, slide, refill and get reshuffled, and how evenly a new board is dealt.
 * The gravity tests draw a board with gaps, or destroy pieces to make them, then call Settle,
 * which starts the falling routine without any swap and waits for rest. The reshuffle test instead
 * lets the hint search discover that no move is left. Pieces are compared by reference, so a test
 * can tell a piece that moved from a new one of the same colour.
 */
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Board;

public class GravityTests
{
    /// <summary>
    /// DragBlocked is set first because IsStable requires it to be clear: the board then cannot
    /// count as at rest until the falling routine has released it.
    /// </summary>
    static void Settle(BoardFixture f)
    {
        f.Session.DragBlocked = true;
        f.Session.StartCoroutine(f.Session.FallingDown());
        f.RunUntilStable();
    }

    /// <summary>
    /// Red passes the hole at (0, 1) and lands in row 2. The hole has a square, but one that stays
    /// without a piece, and the emptied top square is refilled.
    /// </summary>
    [Fact]
    public void A_piece_falls_through_a_hole_onto_the_square_below_it()
    {
        var f = BoardFixture.FromPicture("R Y P\n. G B\n_ B G");
        var red = f.Piece(0, 0);
        Settle(f);
        Assert.Same(red, f.Piece(0, 2));
        Assert.NotNull(f.Piece(0, 0));
        Assert.Null(f.Piece(0, 1));
    }

    /// <summary>
    /// Solid squares close columns 0 and 2, so both gaps are fed from column 1. Red slides from (1,
    /// 1) to (2, 2); yellow follows down the column and ends at (0, 2).
    /// </summary>
    [Fact]
    public void Gaps_under_obstacles_are_filled_by_diagonal_slides_down_right_first()
    {
        var f = BoardFixture.FromPicture("# Y #\n# R #\n_ P _");
        var red = f.Piece(1, 1);
        var yellow = f.Piece(1, 0);
        Settle(f);
        Assert.Same(red, f.Piece(2, 2));
        Assert.Same(yellow, f.Piece(0, 2));
        Assert.All(new[] { (0, 0), (2, 0), (0, 1), (2, 1) }, c => Assert.Null(f.Piece(c.Item1, c.Item2)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void New_pieces_never_arrive_as_a_ready_line_among_themselves(int seed)
    {
        var empty = string.Join("\n", Enumerable.Repeat("_ _ _ _ _ _", 6));
        var f = BoardFixture.FromPicture(empty, seed, new BoardFixture.Rules { Colors = 3 });
        Settle(f);
        Assert.Equal(36, f.Pieces.Count);
        // A score of 0 shows that no line burst while the 36 squares were being filled.
        Assert.Equal(0, LevelManager.Score);
        Assert.Empty(f.Session.GetMatches());
    }

    [Fact]
    public void An_ingredient_reaching_the_bottom_leaves_in_the_same_settle_and_counts()
    {
        // One ingredient is wanted, and the first star is set at 0 points so that the win does not
        // hang on the score.
        var rules = new BoardFixture.Rules { Mode = Target.INGREDIENT, Stars = new[] { 0, 1, 2 }, ExtraLines = "COLLECT COUNT 1/0\nCOLLECT ITEMS 1/0" };
        var f = BoardFixture.FromPicture("R Y P B\nP 1 R Y\nR G P B\nP B R Y", rules: rules);
        var ingredient = f.Piece(1, 1)!;
        // Emptying the two squares below the ingredient lets it drop from row 1 to row 3, the last
        // row.
        f.Piece(1, 2)!.DestroyItem(true);
        f.Piece(1, 3)!.DestroyItem(true);
        Settle(f);
        Assert.True(ingredient.gameObject.IsDestroyed);
        Assert.Equal(0, f.Session.ingrCountTarget[0]);
        Assert.Equal(GameState.PreWinAnimations, f.Session.gameStatus);
    }

    [Fact]
    public void A_board_without_moves_is_reshuffled_keeping_special_pieces_and_ingredients()
    {
        // HintSearch is on because it is the search for a hint that finds the board stuck and
        // starts the reshuffle.
        var rules = new BoardFixture.Rules { Colors = 4, HintSearch = true, Mode = Target.INGREDIENT, ExtraLines = "COLLECT COUNT 1/0\nCOLLECT ITEMS 1/0" };
        var f = BoardFixture.FromPicture("Rh Y P B\nP B R Y\nR Y P B\nP B R 1", rules: rules);
        var s = f.Session;
        Assert.Null(AI.FindMove(s));
        var striped = f.Piece(0, 0);
        var ingredient = f.Piece(3, 3);
        var plain = f.Piece(1, 0)!;

        Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.RegenLevel, 60 * 3));
        Assert.True(s.Level.transform.Find("Canvas/NoMoreMatches")!.gameObject.activeSelf);
        Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.Playing, 60 * 5));
        f.Engine.Advance(1.1f); // the old plain pieces finish fading

        Assert.Same(striped, f.Piece(0, 0));
        Assert.Same(ingredient, f.Piece(3, 3));
        Assert.True(plain.gameObject.IsDestroyed);
        Assert.Equal(16, f.Pieces.Count);
        Assert.Empty(s.GetMatches());
    }
}

public class ColourChoiceTests
{
    [Fact]
    public void A_whole_board_dealt_at_once_uses_every_colour_about_equally()
    {
        // Each "10" is a plain square without obstacle. The level is opened directly, not through
        // a picture, so the pieces counted are those the game dealt itself: 81 a board, 405 over
        // five seeds.
        var level = "MODE 0\nSIZE 9/9\nLIMIT 0/20\nCOLOR LIMIT 4\nSTARS 1/2/3\n" + string.Concat(Enumerable.Repeat("10 10 10 10 10 10 10 10 10\n", 9));
        var counts = new int[4];
        for (int seed = 1; seed <= 5; seed++)
        {
            var f = BoardFixture.OpenLevel(1, seed, name => name == "Levels/1" ? level : null);
            foreach (var piece in f.Pieces) counts[piece.COLOR]++;
        }
        // 405 pieces over four colours: each near 100, none starved by the order the pieces were dealt in.
        Assert.All(counts, n => Assert.InRange(n, 70, 135));
    }
}
