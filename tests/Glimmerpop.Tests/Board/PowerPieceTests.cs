/*
 * Checks special pieces: what they clear, what they score, how pairs of them combine, and when
 * their effect objects come and go. Three kinds of test share the board fixture. The first sets a
 * piece off directly with DestroyItem, so nothing falls and the gaps stay readable in the picture.
 * The second drags one special piece onto another and looks at the board in the frame the swap is
 * accepted, before the settle refills it. The third steps the virtual clock to just before and
 * just after the moment an effect should change.
 */
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Board;

/// <summary>What special pieces do when they go off on their own (no swap, no settle: the board just empties).</summary>
public class SpecialBlastTests
{
    /// <summary>Sets off the piece at (col, row) and lets every blast and animation play out.</summary>
    static BoardFixture Blast(string picture, int col, int row)
    {
        // No settle is started, so after 1.5 s the cleared squares are still empty and show as "_"
        // in the picture.
        var f = BoardFixture.FromPicture(picture);
        f.Piece(col, row)!.DestroyItem(true);
        f.Engine.Advance(1.5f);
        return f;
    }

    /// <summary>
    /// The expected score is left as a sum to show who paid what. In the first case the five pieces
    /// the beam takes in row 2 give 5 * 10, the package Gp among them; its 3 x 3 then takes six
    /// more in rows 1 and 3 at 15, together 140. Pieces of that area already hit by the beam are
    /// not paid again.
    /// </summary>
    public static TheoryData<string, string, int, int, string, int> Blasts => new()
    {
        {
            "a striped piece clears its row but for the bomb and the ingredient, and a package in it goes off (15 a piece)",
            "R G B Y P G B\nY B Y G B Y P\nRh G * P Gp B 1\nG Y B Y P G B\nB P G B Y P G",
            0, 2,
            "R G B Y P G B\nY B Y _ _ _ P\n_ _ * _ _ _ 1\nG Y B _ _ _ B\nB P G B Y P G\n",
            5 * 10 + 6 * 15
        },
        {
            "a vertical striped piece clears its column but for the bomb and the ingredient",
            "R G B Y\nY Bv Y G\nG * P B\nB 1 G Y\nY P Y G",
            1, 1,
            "R _ B Y\nY _ Y G\nG * P B\nB 1 G Y\nY _ Y G\n",
            3 * 10
        },
        {
            "a package clears its 3 x 3, 15 for each piece around it and 10 for itself",
            "R G B Y P\nY B Y G B\nG P Rp B Y\nB Y G Y P\nY P B G R",
            2, 2,
            "R G B Y P\nY _ _ _ B\nG _ _ _ Y\nB _ _ _ P\nY P B G R\n",
            10 + 8 * 15
        },
        {
            "a package in a package's area gives 15 for each piece of its own area as well",
            "R G B Y P G\nY B Y G B Y\nG P Rp Yp G B\nB Y G Y P Y\nY P B G R G",
            2, 2,
            "R G B Y P G\nY _ _ _ _ Y\nG _ _ _ _ B\nB _ _ _ _ Y\nY P B G R G\n",
            10 + 8 * 15 + 3 * 15
        },
        {
            "a package in the corner counts each piece of its clamped area once",
            "Rp G B Y\nY B Y G\nG P G B",
            0, 0,
            "_ _ B Y\n_ _ Y G\nG P G B\n",
            10 + 3 * 15
        },
        {
            "a package spares colour bombs and ingredients",
            "R G B Y\nY * 1 G\nG P Bp Y\nB Y G R",
            2, 2,
            "R G B Y\nY * 1 _\nG _ _ _\nB _ _ _\n",
            10 + 6 * 15
        },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void A_special_piece_going_off_clears_its_area_and_scores_by_its_factor(string why, string picture, int col, int row, string after, int score)
    {
        var f = Blast(picture, col, row);
        Assert.True(after == f.Picture(), $"{why}:\n{f.Picture()}");
        Assert.Equal(score, LevelManager.Score);
    }

    [Fact]
    public void Every_destroyed_piece_is_removed_and_its_factor_returns_to_one()
    {
        var f = BoardFixture.FromPicture("R G B Y P G B\nY B Y G B Y P\nRh G * P Gp B 1\nG Y B Y P G B\nB P G B Y P G");
        // The row is read before the blast, because the squares let go of their pieces and could
        // not name them afterwards.
        var row = f.Session.GetRow(2).Select(p => p!).ToList();
        row[0].DestroyItem(true);
        f.Engine.Advance(1.5f);
        // The beam spares the colour bomb and the ingredient, so these two are left out of the
        // check.
        Assert.All(row.Where(p => p.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT)), p => Assert.False(p.IsAlive));
        // The pieces left on the board include some that the blast reached but spared; a raised
        // factor left on them would distort what they score later.
        Assert.All(f.Pieces, p => Assert.Equal(1f, p.scoreMultiple));
    }

    /// <summary>
    /// A block is worth 100 times the factor of the piece above it. In the package's area that
    /// factor is 1.5, so the piece gives 15 and the block 150: 10 for the package, 5 * 15 for its
    /// neighbours and 150 make 235. A striped blast leaves the factor at 1, hence 3 * 10 + 100.
    /// </summary>
    [Theory]
    [InlineData("plain", "R G B\nY kR Y\nG B G", 1, 1, 10 + 100)]
    [InlineData("in a package's area", "R G B\nY kR Bp\nG B G", 2, 1, 10 + 5 * 15 + 150)]
    [InlineData("hit by a striped piece", "R G B\nY kR Bh\nG B G", 2, 1, 3 * 10 + 100)]
    public void The_block_under_a_piece_scores_with_the_pieces_factor(string how, string picture, int col, int row, int score)
    {
        var f = Blast(picture, col, row);
        Assert.True(score == LevelManager.Score, $"{how}: {LevelManager.Score}");
        // The single block layer is gone after one hit, whichever way the piece above it was
        // destroyed.
        Assert.Equal(SquareTypes.EMPTY, f.Square(1, 1).type);
    }

    /// <summary>
    /// The state decides: while playing, the limit of 20 grows to 25, but in the animations before
    /// the win the same marker adds nothing.
    /// </summary>
    [Theory]
    [InlineData(GameState.Playing, 25)]
    [InlineData(GameState.PreWinAnimations, 20)]
    public void A_piece_carrying_the_time_marker_gives_five_more_units_while_playing(GameState state, int limitAfter)
    {
        var f = BoardFixture.FromPicture("R G B\nY R Y\nG B G", rules: new BoardFixture.Rules { Limit = 20 });
        var s = f.Session;
        s.isItem5SecsEnabled = true;
        var piece = f.Piece(1, 1)!;
        // The marker is hung on the piece by hand, as a child named "5sec", so the test does not
        // wait for the game to deal one.
        var marker = GameObject.Instantiate(s.template5Secs!, piece.transform);
        marker.name = "5sec";
        s.GameStatus = state;

        piece.DestroyItem(true);
        // Read without running a frame: the bonus is added within DestroyItem itself.
        Assert.Equal(limitAfter, s.Limit);
        // The marker leaves the piece and flies off on its own for a second.
        Assert.NotSame(piece.transform, marker.transform.parent);
        // The two steps bracket the marker's one second: still alive at 0.5 s, gone at 1.1 s.
        f.Engine.Advance(0.5f);
        Assert.True(marker.IsAlive);
        f.Engine.Advance(0.6f);
        Assert.False(marker.IsAlive);
    }

    [Fact]
    public void Without_the_time_bonus_on_the_marker_gives_nothing()
    {
        var f = BoardFixture.FromPicture("R G B\nY R Y\nG B G", rules: new BoardFixture.Rules { Limit = 20 });
        var piece = f.Piece(1, 1)!;
        GameObject.Instantiate(f.Session.template5Secs!, piece.transform).name = "5sec";
        // The marker is in place as before, so the flag alone makes the difference.
        f.Session.isItem5SecsEnabled = false;
        piece.DestroyItem(true);
        Assert.Equal(20, f.Session.Limit);
    }

    [Fact]
    public void The_extra_pieces_are_the_special_pieces_and_ingredients()
    {
        var f = BoardFixture.FromPicture("Rh G *\nY 1 Bp\nGv B G");
        // Sorted by code, so the order in which the board lists its pieces does not matter.
        var extra = f.Session.GetAllExtaItems().Select(p => BoardPicture.Cell(p.square)).OrderBy(c => c);
        Assert.Equal(new[] { "*", "1", "Bp", "Gv", "Rh" }, extra);
    }
}

/// <summary>Special pieces swapped with each other, and the special piece a line of four leaves behind.</summary>
public class SpecialPairTests
{
    /// <summary>Drags a piece and stops in the frame the swap is accepted, before the settle has done anything.</summary>
    static void SwapUntilAccepted(BoardFixture f, int col, int row, int dc, int dr)
    {
        // The move counter of a fresh level reaches 1 with its first accepted swap, so this helper
        // serves for the first move of a board and not for a second one.
        f.Swap(col, row, dc, dr, settle: false);
        Assert.True(f.Engine.RunUntil(() => f.Session.moveID == 1, 60), "the swap was not accepted");
    }

    static int CountColour(BoardFixture f, int colour) => f.Pieces.Count(p => p.COLOR == colour);

    static int Flashes(BoardFixture f) => f.Session.GameField.GetComponentsInChildren<ChainFlash>().Count();

    /// <summary>
    /// Holds six red pieces and a bomb at (2, 2) with a red one to its right. The indentation and
    /// the empty first line do no harm, as the picture parser trims lines and drops blank ones.
    /// </summary>
    const string BombBoard = @"
        G B Y G B Y
        Y R G B R G
        B G * R Y B
        G Y B Y G R
        R B G B R Y";

    [Fact]
    public void A_colour_bomb_with_a_plain_piece_takes_that_colour_each_with_a_flash_and_20_points_the_bomb_none()
    {
        var f = BoardFixture.FromPicture(BombBoard);
        // Counted before the swap, while the reds are all in place; the partner of the bomb is one
        // of them. Six reds make 120 points and six flashes.
        int reds = CountColour(f, 0);
        var bomb = f.Piece(2, 2)!;
        SwapUntilAccepted(f, 2, 2, 1, 0);

        Assert.Equal(20 * reds, LevelManager.Score);
        Assert.Equal(reds, Flashes(f));
        Assert.True(bomb.destroying);
        // The hit pieces wait for their flash to arrive before they burst.
        Assert.All(f.Session.AllPieces().Where(p => p.COLOR == 0), p => Assert.True(p.destroying && p.IsAlive && !p.animationFinished));

        f.RunUntilStable();
        f.Engine.Advance(1.6f);
        Assert.Equal(0, Flashes(f));
    }

    /// <summary>
    /// The largest board a level may have, a colour bomb in a corner and its colour spread to the
    /// far corner: the longest flashes still arrive, every hit piece is removed, the board settles.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(30)]
    public void A_colour_bomb_on_the_largest_boards_reaches_the_far_corner_and_the_board_settles(int side)
    {
        // Colours shift by one along a row and by two down a column: no line of three anywhere.
        var rows = Enumerable.Range(0, side).Select(row => string.Join(' ', Enumerable.Range(0, side).Select(col =>
            row == 0 && col == 0 ? "*" : BoardPicture.Colours[(col + 2 * row) % 6].ToString())));
        // The bomb's neighbour at (1, 0) has colour index 1, which the pattern repeats across the
        // board, for example at (23, 22): 23 + 44 = 67, and 67 % 6 = 1.
        var f = BoardFixture.FromPicture(string.Join('\n', rows), rules: new BoardFixture.Rules { Limit = 30 });
        SwapUntilAccepted(f, 0, 0, 1, 0);
        // Makes sure that the hit colour really reaches beyond column and row 20; otherwise the
        // longest flashes would not be tested.
        Assert.Contains(f.Session.AllPieces(), p => p.destroying && p.square is { col: > 20, row: > 20 });

        // Throws a TimeoutException if a piece that is never removed keeps the board from resting
        // within 30 seconds of frames.
        f.RunUntilStable(30);

        Assert.DoesNotContain(f.Session.AllPieces(), p => p.destroying);
        Assert.Equal(GameState.Playing, f.Session.gameStatus);
    }

    /// <summary>
    /// The hits include the piece swapped with the bomb. In the first picture the blues stand at
    /// (0, 0), (3, 0) and (1, 2), which makes 3; in the second there are four yellows.
    /// </summary>
    [Theory]
    [InlineData("B * Y B\nY R G R\nG B R Y", 1, 3)] // the bomb ends on square (0, 0), the board's origin
    [InlineData("B G Y *\nY R G R\nG Y B Y", 3, 4)]
    public void The_flashes_run_from_the_bomb_wherever_it_stands_even_at_the_boards_origin(string picture, int bombCol, int hits)
    {
        var f = BoardFixture.FromPicture(picture);
        SwapUntilAccepted(f, bombCol, 0, -1, 0);
        // The bomb is on its way out as well, so the filter on plain pieces keeps it out of the
        // count.
        Assert.Equal(hits, f.Session.AllPieces().Count(p => p.destroying && p.currentType == ItemsTypes.NONE));
        Assert.Equal(hits, Flashes(f));
    }

    /// <summary>
    /// The kind only tells package from striped. A striped partner may turn its colour into stripes
    /// of either direction, so the direction is not compared and Rv can share its value with Rh.
    /// </summary>
    [Theory]
    [InlineData("Rh", ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData("Rv", ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData("Rp", ItemsTypes.PACKAGE)]
    public void A_colour_bomb_with_a_special_piece_turns_its_colour_special_30_points_each_and_sets_nothing_off(string partner, ItemsTypes kind)
    {
        var f = BoardFixture.FromPicture($@"
            G B * {partner} B Y
            Y R G B R G
            B G Y R Y B
            R Y B Y G R
            Y B G B R Y");
        // The list is taken before the swap and includes the partner: seven reds, so 210 points.
        // Holding the objects shows later that they were changed in place and not replaced.
        var converted = f.Pieces.Where(p => p.COLOR == 0).ToList();
        int reds = converted.Count;
        SwapUntilAccepted(f, 2, 0, 1, 0);
        Assert.Equal(30 * reds, LevelManager.Score);

        f.RunUntilStable();
        Assert.All(converted, p => Assert.True(p.IsAlive && !p.destroying));
        if (kind == ItemsTypes.PACKAGE) Assert.All(converted, p => Assert.Equal(ItemsTypes.PACKAGE, p.currentType));
        else Assert.All(converted, p => Assert.True(p.currentType.IsStriped()));
        // The score is the same after the settle, so none of the new special pieces went off and
        // the refill made no line.
        Assert.Equal(30 * reds, LevelManager.Score);
        Assert.DoesNotContain(f.Pieces, p => p.currentType == ItemsTypes.BOMB);
    }

    [Fact]
    public void A_colour_bomb_with_an_ingredient_does_nothing_at_all()
    {
        var f = BoardFixture.FromPicture("G B * 1 B Y\nY R G B R G\nB G Y R Y B");
        var before = f.Picture();
        // Calls the bomb check directly instead of dragging, so the unchanged picture speaks for
        // the check alone and not for a swap that was undone.
        Item.CheckChocoBomb(f.Piece(2, 0)!, f.Piece(3, 0)!);
        f.Engine.Advance(0.5f);
        Assert.Equal(before, f.Picture());
        Assert.Equal(0, LevelManager.Score);
        Assert.False(f.Piece(2, 0)!.destroying);
    }

    /// <summary>
    /// Two sweeps start at the bombs' column, one going right from it and one going left from the
    /// column before it, 0.3 s a column. The settle follows 0.3 s after the last column of the
    /// longer one. From column 4 the right sweep covers five columns (4 to 8) and the left one
    /// four, hence 5 * 0.3 = 1.5 s.
    /// </summary>
    public static TheoryData<int, float> DoubleBombColumns => new()
    {
        // The column the dragged bomb ends on, and when the longer sweep settles the board.
        { 0, 9 * 0.3f },
        { 4, 5 * 0.3f },
        { 8, 8 * 0.3f },
    };

    [Theory]
    [MemberData(nameof(DoubleBombColumns))]
    public void Two_colour_bombs_sweep_the_board_column_by_column_outwards_then_settle(int col, float settleAt)
    {
        // Neighbours differ by one colour along a row and by two down a column: no lines anywhere.
        var rows = Enumerable.Range(0, 9)
            .Select(r => Enumerable.Range(0, 9).Select(c => BoardPicture.Colours[(c + 2 * r) % 6].ToString()).ToArray())
            .ToArray();
        // The bombs stand one above the other, so the swap stays within their column and the
        // column lists taken below remain right after it.
        rows[3][col] = "*";
        rows[4][col] = "*";
        var f = BoardFixture.FromPicture(string.Join('\n', rows.Select(r => string.Join(' ', r))));
        var columns = Enumerable.Range(0, 9).Select(c => f.Session.GetColumn(c).Select(p => p!).ToList()).ToList();

        SwapUntilAccepted(f, col, 3, 0, 1);
        float start = Time.time;
        var hitAt = new float?[9];
        float? settleStarted = null;
        // Each settle cycle begins 0.05 s in with a new search for lines, which replaces this list.
        var lines = f.Session.combinedItems;
        int scoreBeforeSettle = 0;
        // Runs a little past the expected settle, because its start shows only 0.05 s later, when
        // the list of lines is replaced.
        while (Time.time - start < settleAt + 0.2f)
        {
            // A column counts as hit in the first frame in which all nine of its pieces are on
            // their way out.
            for (int c = 0; c < 9; c++)
                if (hitAt[c] is null && columns[c].All(p => p.destroying)) hitAt[c] = Time.time - start;
            if (settleStarted is null && !ReferenceEquals(lines, f.Session.combinedItems)) settleStarted = Time.time - start - 0.05f;
            // Stops following the score once the settle is seen, so points from refilled lines do
            // not enter the total.
            if (settleStarted is null) scoreBeforeSettle = LevelManager.Score;
            f.Engine.StepFrame();
        }
        for (int c = 0; c < 9; c++)
        {
            // With the bombs in column 4, columns 4 and 3 go at 0 s, column 0 at 0.9 s and column
            // 8 at 1.2 s. The tolerance of 0.04 s is a little over two frames.
            float expected = 0.3f * (c >= col ? c - col : col - 1 - c);
            Assert.True(hitAt[c] is { } t && MathF.Abs(t - expected) < 0.04f, $"column {c} went at {hitAt[c]}, not {expected}");
        }
        Assert.True(settleStarted is { } settled && MathF.Abs(settled - settleAt) < 0.04f, $"the settle began at {settleStarted}, not {settleAt}");
        Assert.Equal(81 * 20, scoreBeforeSettle);
        // One bang a piece, from the sweeps' own sound objects, which go a second after their sweep.
        Assert.Equal(81, BoardFixture.Sounds.CountOf(SoundNames.ColorBombExpl));
        f.Engine.Advance(1f);
        Assert.Null(f.Session.transform.Find("DoubleBombSound"));

        f.RunUntilStable();
        Assert.Equal(81, f.Pieces.Count);
        Assert.False(f.Session.dragBlocked);
    }

    /// <summary>
    /// The dragged Rh ends on (3, 2), so row 2 and column 3 are emptied. The picture is compared
    /// before the settle, while the gaps are still open.
    /// </summary>
    [Fact]
    public void Two_striped_pieces_swapped_clear_the_row_and_column_of_the_dragged_pieces_new_square()
    {
        var f = BoardFixture.FromPicture(@"
            R G B Y P G
            Y B Y G B Y
            G P Rh Bv G B
            B Y G Y P Y
            Y P B G R G");
        SwapUntilAccepted(f, 2, 2, 1, 0);
        Assert.Equal("R G B _ P G\nY B Y _ B Y\n_ _ _ _ _ _\nB Y G _ P Y\nY P B _ R G\n", f.Picture());
        f.RunUntilStable();
    }

    /// <summary>
    /// Either way the package ends on (3, 2), so both cases clear rows 1 to 3 and columns 2 to 4
    /// and share one expected picture.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, 1)] // the striped piece dragged onto the package
    [InlineData(3, 3, 0, -1)] // the package dragged onto the striped piece
    public void A_striped_piece_with_a_package_clears_three_rows_and_three_columns_round_the_package(int col, int row, int dc, int dr)
    {
        var f = BoardFixture.FromPicture(@"
            R G B Y P G B
            Y B Y G B Y P
            G P R Bh G B R
            B Y G Rp P Y G
            Y P B G R G B
            P R Y B Y P Y
            G B G P G B G");
        SwapUntilAccepted(f, col, row, dc, dr);
        Assert.Equal(
            "R G _ _ _ G B\n_ _ _ _ _ _ _\n_ _ _ _ _ _ _\n_ _ _ _ _ _ _\nY P _ _ _ G B\nP R _ _ _ P Y\nG B _ _ _ B G\n",
            f.Picture());
        f.RunUntilStable();
    }

    /// <summary>
    /// The dragged package moves up to (3, 2) and the other comes down to (3, 3). The cleared area,
    /// rows and columns 1 to 5, is centred on (3, 3), the square the drag started from.
    /// </summary>
    [Fact]
    public void Two_packages_swapped_clear_the_5_x_5_round_the_second_at_15_a_piece()
    {
        var f = BoardFixture.FromPicture(@"
            R G B Y P G B
            Y B Y G B Y P
            G P R Bp G B R
            B Y G Rp P Y G
            Y P B G R G B
            P R Y B Y P Y
            G B G P G B G");
        SwapUntilAccepted(f, 3, 3, 0, -1);
        Assert.Equal(
            "R G B Y P G B\nY _ _ _ _ _ P\nG _ _ _ _ _ R\nB _ _ _ _ _ G\nY _ _ _ _ _ B\nP _ _ _ _ _ Y\nG B G P G B G\n",
            f.Picture());
        f.Engine.Advance(0.2f);
        Assert.Equal(25 * 15, LevelManager.Score);
        f.RunUntilStable();
    }

    /// <summary>
    /// The red piece dragged up from (2, 3) closes row 2 to R R R R. It is the holder, and after
    /// this vertical drag the new piece has vertical stripes. It is a new object, so the test waits
    /// for the holder to die before it reads the square.
    /// </summary>
    [Fact]
    public void A_line_of_four_gives_the_holders_square_its_new_striped_piece_at_once()
    {
        var f = BoardFixture.FromPicture("Y G B Y\nG B Y G\nR R G R\nY B R Y", seed: 3);
        var holder = f.Piece(2, 3)!;
        f.Swap(2, 3, 0, -1, settle: false);
        Assert.True(f.Engine.RunUntil(() => !holder.IsAlive, 120));

        var created = f.Piece(2, 2)!;
        Assert.NotSame(holder, created);
        Assert.Equal((ItemsTypes.VERTICAL_STRIPPED, 0), (created.currentType, created.COLOR));
        Assert.Equal(f.Square(2, 2).Position, created.Position);
        // The rest of the line is still empty: the new piece did not wait for the board to fall.
        Assert.Null(f.Piece(0, 2));
        Assert.Null(f.Piece(1, 2));
        Assert.Null(f.Piece(3, 2));
    }
}

/// <summary>The effect objects of the blasts: where they appear, when they arrive and when they go.</summary>
public class SpecialEffectTests
{
    static List<T> Effects<T>(BoardFixture f) where T : class => f.Session.GameField.GetComponentsInChildren<T>().ToList();

    /// <summary>
    /// The rotation tells the direction: 0 degrees for a beam along the row, 90 for one along the
    /// column. Checks at 0.9 s and 1.1 s bracket its life of one second.
    /// </summary>
    [Theory]
    [InlineData("Rh", 0f)]
    [InlineData("Rv", 90f)]
    public void A_striped_blast_shows_one_beam_on_the_piece_along_its_line_for_a_second(string striped, float rotation)
    {
        var f = BoardFixture.FromPicture($"G B Y\nY {striped} G\nB G Y");
        var piece = f.Piece(1, 1)!;
        piece.DestroyItem(true);
        var beam = Assert.Single(Effects<StripeBeam>(f));
        Assert.Equal((piece.Position, rotation), (beam.transform.localPosition, beam.transform.localRotation));
        f.Engine.Advance(0.9f);
        Assert.Single(Effects<StripeBeam>(f));
        f.Engine.Advance(0.2f);
        Assert.Empty(Effects<StripeBeam>(f));
    }

    /// <summary>
    /// Looks at 0.07 s and 0.13 s, on either side of the tenth of a second, so the step of a single
    /// frame cannot tip the result.
    /// </summary>
    [Fact]
    public void A_package_bursts_a_tenth_of_a_second_after_it_is_hit()
    {
        var f = BoardFixture.FromPicture("G B Y\nY Rp G\nB G Y");
        f.Piece(1, 1)!.DestroyItem(true);
        f.Engine.Advance(0.07f);
        Assert.Empty(Effects<EffectPackageExplode>(f));
        f.Engine.Advance(0.06f);
        Assert.Single(Effects<EffectPackageExplode>(f));
    }

    [Fact]
    public void A_flash_points_at_its_piece_grows_at_14_scale_units_a_second_and_the_piece_bursts_when_it_arrives()
    {
        var f = BoardFixture.FromPicture("* B Y R\nY G B G");
        var bomb = f.Piece(0, 0)!;
        var red = f.Piece(3, 0)!;
        // Called without a swap, from the bomb's own place. Colour 0 is red and the picture holds
        // one red piece, so exactly one flash is expected.
        bomb.DestroyColor(bomb.Position, 0);

        var flash = Assert.Single(Effects<ChainFlash>(f));
        // The flash grows along its Y axis, so -90 degrees turns it to the right, towards the
        // piece three squares along the row.
        Assert.Equal(-90f, flash.transform.localRotation, 3);
        // Three squares of 1.2 at 14 scale units a second (the bolt is one square long): 0.214 s.
        float arrival = Vector2.Distance(bomb.Position, red.Position) / flash.length / ChainFlash.GrowRate;
        // Stops 0.05 s short of the arrival, when the flash is still under its full scale of 3;
        // the next step ends 0.02 s after it.
        f.Engine.Advance(arrival - 0.05f);
        Assert.NotEqual("destroy", red.anim.CurrentState);
        Assert.True(flash.transform.localScale.Y < 3f);
        f.Engine.Advance(0.07f);
        Assert.Equal("destroy", red.anim.CurrentState);
        Assert.Single(Effects<EffectColorBomb>(f));
        Assert.Equal(3f, flash.transform.localScale.Y, 3);
        // Brings the total to 1.52 s whatever the arrival time was, by when both the flash and the
        // piece must be gone.
        f.Engine.Advance(1.5f - arrival);
        Assert.Empty(Effects<ChainFlash>(f));
        Assert.False(red.IsAlive);
    }
}
