/*
 * Tests how LevelManager.ProcessGameDataFromString turns the text of a level file into settings
 * and board cells. Each test takes a session from NewSession, feeds it a short text and reads the
 * session's fields, with Cells flattening the grid into a string to compare. The parser returns
 * null when the text was read and otherwise a message naming level and line, so Assert.Null stands
 * for success throughout. The last test runs the same parser over the packaged level files.
 */
using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Board;

using Glimmerpop.Tests.Shell;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Level;

public class LevelFileTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initializer runs before
    /// the test body and before any NewSession call.
    /// </summary>
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    const string Header = "MODE 3\nSIZE 3/2\nLIMIT 0/25\nCOLOR LIMIT 5\nSTARS 3000/6000/9000\n";

    /// <summary>
    /// The mode is set in the initializer, before the object is activated, so activation already
    /// sees the right mode. Calling this twice in one test gives two sessions under the same
    /// engine.
    /// </summary>
    static LevelManager NewSession(GameMode mode = GameMode.Single)
    {
        BoardFixture.FreshGame(1);
        var go = new GameObject("session");
        go.SetActive(false);
        var session = go.AddComponent(new LevelManager { gameMode = mode });
        go.SetActive(true);
        return session;
    }

    /// <summary>
    /// Writes each cell the way a level file does, block digit first and obstacle digit second:
    /// block 5 with obstacle 3 becomes "53". The array is row by row, so on a board 3 wide the
    /// fourth entry is the first cell of the second row.
    /// </summary>
    static string Cells(LevelManager s) =>
        string.Join(" ", s.levelSquaresFile.Select(c => $"{(int)c.block}{(int)c.obstacle}"));

    [Fact]
    public void A_file_with_crlf_line_ends_reads_exactly_like_one_with_lf()
    {
        string lf = Header + "20 10 53\n00 07 17\n";
        var a = NewSession();
        Assert.Null(a.ProcessGameDataFromString(lf));
        var b = NewSession();
        Assert.Null(b.ProcessGameDataFromString(lf.Replace("\n", "\r\n")));

        foreach (var s in new[] { a, b })
        {
            // MODE 3 reads as BLOCKS, and the 0 in LIMIT 0/25 as a limit in moves, with 25 as its
            // amount.
            Assert.Equal((Target.BLOCKS, LIMIT.MOVES, 25, 5), (s.target, s.limitType, s.Limit, s.colorLimit));
            Assert.Equal((3000, 6000, 9000), (s.star1, s.star2, s.star3));
            Assert.Equal((3, 2), (s.maxCols, s.maxRows));
            Assert.Equal("20 10 53 00 07 17", Cells(s));
        }
    }

    [Fact]
    public void Empty_lines_are_skipped_and_a_line_of_blanks_is_an_empty_grid_row()
    {
        var s = NewSession();
        // The two empty lines use up no row, but the line of three blanks does. Row 0 therefore
        // keeps the 10 that an unwritten cell holds, which is why the expected string starts with
        // three of them.
        Assert.Null(s.ProcessGameDataFromString(Header + "\n\n   \n20 20 20\n"));
        // The blank row is row 0 (unchanged); the tokens land in row 1.
        Assert.Equal("10 10 10 20 20 20", Cells(s));
    }

    /// <summary>
    /// The second grid line starts at index cols, and its "20" is the second token, so it is looked
    /// up at expectedIndex + 1: 8 on the 7-wide board, 5 on the 4-wide one. The second case also
    /// allows blanks around the numbers of SIZE.
    /// </summary>
    [Theory]
    [InlineData("SIZE 7/9", 7, 9, "10 20", 7)]
    [InlineData("SIZE   4 / 2", 4, 2, "10 20", 4)]
    public void Grid_rows_land_at_row_times_width(string sizeLine, int cols, int rows, string secondRow, int expectedIndex)
    {
        var s = NewSession();
        // Every row of the board is there: a board cut short is refused.
        string restOfBoard = string.Concat(Enumerable.Repeat("10\n", rows - 2));
        // Two rows are written out, so the filler supplies rows - 2 more: seven for 7/9, none for
        // 4/2.
        Assert.Null(s.ProcessGameDataFromString($"{sizeLine}\n10 10\n{secondRow}\n{restOfBoard}"));
        Assert.Equal((cols, rows), (s.maxCols, s.maxRows));
        Assert.Equal(cols * rows, s.squaresArray.Length);
        Assert.Equal(SquareTypes.BLOCK, s.levelSquaresFile[expectedIndex + 1].block);
    }

    [Fact]
    public void A_long_row_runs_on_into_the_next_rows_cells()
    {
        var s = NewSession();
        // The first row's fourth and fifth tokens land in the second row; its own line then overwrites the first of them.
        Assert.Null(s.ProcessGameDataFromString("SIZE 3/3\n20 20 20 50 50\n10\n10 10 10\n"));
        // Index 4 keeps the 50 that ran over, because the second line has only one token. Index 5
        // was never written and still shows the starting 10.
        Assert.Equal("20 20 20 10 50 10 10 10 10", Cells(s));
    }

    [Fact]
    public void In_challenge_mode_the_file_gives_only_the_board()
    {
        var s = NewSession(GameMode.Competition);
        // Set after the session exists, so the limit of 90 cannot have been picked up when the
        // session was created.
        ChallengeScene.challengeData = new ChallengeData { limitType = ChallengeLimitType.Time, target = 90 };
        s.star1 = 11;
        Assert.Null(s.ProcessGameDataFromString("MODE 3\nSIZE 3/2\nLIMIT 0/25\nCOLOR LIMIT 6\nSTARS 1/2/3\nCOLLECT COUNT 4/4\nCOLLECT ITEMS 2/3\n10 10 10\n10 10 10\n"));
        // The file's 25 moves, 6 colours and star score of 1 are all passed over: the limit comes
        // from the challenge, the colour count is 5 and star1 keeps the 11 set above.
        Assert.Equal((Target.COMPETITION, LIMIT.COMPETITION, 90, 5, 11), (s.target, s.limitType, s.Limit, s.colorLimit, s.star1));
        Assert.Equal(new[] { 0, 0 }, s.ingrCountTarget);
        Assert.Equal(new[] { CollectItems.None, CollectItems.None }, s.collectItems);
    }

    /// <summary>
    /// MODE decides which array the same "2/5" goes to: 1 fills the collect items, 2 the
    /// ingredients, and 0 leaves both at None.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { CollectItems.Item2, CollectItems.Item5 }, new[] { Ingredients.None, Ingredients.None })]
    [InlineData(2, new[] { CollectItems.None, CollectItems.None }, new[] { Ingredients.Ingredient2, (Ingredients)5 })]
    [InlineData(0, new[] { CollectItems.None, CollectItems.None }, new[] { Ingredients.None, Ingredients.None })]
    public void The_kinds_line_fills_the_slots_of_the_target(int mode, CollectItems[] collect, Ingredients[] ingredients)
    {
        var s = NewSession();
        Assert.Null(s.ProcessGameDataFromString($"MODE {mode}\nCOLLECT ITEMS 2/5\n"));
        Assert.Equal(collect, s.collectItems);
        Assert.Equal(ingredients, s.ingrTarget);
    }

    [Fact]
    public void A_count_line_with_one_number_sets_only_the_first_count_and_tells_both_counters()
    {
        var s = NewSession();
        using var events = new GameEventRecorder();
        Assert.Null(s.ProcessGameDataFromString("COLLECT COUNT 12\n"));
        Assert.Equal(new[] { 12, 0 }, s.ingrCountTarget);
        // Both events are raised, in this order, although the second count stays 0.
        Assert.Equal(new[] { GameEventType.TargetIngredient1, GameEventType.TargetIngredient2 }, events.Kinds);
    }

    [Theory]
    [InlineData("LIMIT 2/30", "Level 4: limitType is competition (line 3)")]
    [InlineData("SIZE 9", "Level 4, line 3: 2 numbers")]
    [InlineData("STARS 10/20", "Level 4, line 3: 3 numbers")]
    [InlineData("LIMIT 0/many", "Level 4, line 3: \"many\" is not a number")]
    [InlineData("COLLECT COUNT 1/2/3", "Level 4, line 3: at most two numbers")]
    [InlineData("MODE three", "Level 4, line 3: the target \"three\" is not a number")]
    [InlineData("10 1 10", "Level 4, line 3: the cell \"1\" is not two digits")]
    [InlineData("10 1x 10", "Level 4, line 3: the cell \"1x\" is not two digits")]
    [InlineData("10 10 10 10 10 10 10", "Level 4, line 3: cell 7 of grid row 1 lies beyond")]
    [InlineData("SIZE 0/5", "Level 4, line 3: a board of 0 x 5 cells is not possible")]
    [InlineData("COLOR LIMIT 9", "Level 4, line 3: a colour count of 9 is not possible")]
    public void A_line_that_cannot_be_read_stops_the_parse_naming_level_and_line(string badLine, string expectedStart)
    {
        var s = NewSession();
        s.currentLevel = 4;
        string? error = s.ProcessGameDataFromString($"SIZE 3/2\nLIMIT 0/7\n{badLine}\nLIMIT 0/99\n");
        Assert.NotNull(error);
        Assert.StartsWith(expectedStart, error);
        Assert.Equal(7, s.Limit); // lines after the bad one are not read
    }

    [Fact]
    public void An_empty_line_of_a_crlf_file_and_a_row_ending_in_a_blank_are_errors()
    {
        var s = NewSession();
        Assert.Contains("line 3", s.ProcessGameDataFromString("SIZE 3/2\r\n10 10 10\r\n\r\n10 10 10\r\n"));
        Assert.Contains("line 2", s.ProcessGameDataFromString("SIZE 3/2\r\n10 10 10 \r\n"));
    }

    [Fact]
    public void Every_packaged_level_file_reads_without_error()
    {
        var root = Resources.AssetsFolder;
        Assert.NotNull(root);
        var files = Directory.GetFiles(Path.Combine(root, "Levels"), "*.txt");
        // Without this an empty folder would let the loop below pass without reading a single
        // file.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var s = NewSession();
            // The level number is taken from the file name so that a parse error names the file at
            // fault; a name that is not a number counts as level 0.
            s.currentLevel = int.TryParse(Path.GetFileNameWithoutExtension(file), out var n) ? n : 0;
            Assert.Null(s.ProcessGameDataFromString(File.ReadAllText(file)));
            Assert.Equal(s.maxCols * s.maxRows, s.levelSquaresFile.Length);
        }
    }
}
