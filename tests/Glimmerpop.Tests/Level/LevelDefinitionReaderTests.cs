/*
 * Checks how LevelDefinitionReader turns level text into a LevelDefinition, and how it refuses
 * text it cannot use. Small texts are built with Board and Sized or written out in the test; the
 * packaged level files serve as real examples and as raw material for random damage. A refusal is
 * a LevelFileException whose message, level, line and partly read definition are checked. The
 * cases cover faulty lines, boards on which no move is possible, oversized files and rows past the
 * board, and the tests share no changing state.
 */
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Level;

/// <summary>The level file reader on its own: no engine, no scene.</summary>
public class LevelDefinitionReaderTests
{
    const string Head = "MODE 0\nSIZE 3/3\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 10/20/30\n";
    const string Board3x3 = "10 10 10\n10 10 10\n10 10 10\n";

    static string LevelsFolder => Path.Combine(Resources.AssetsFolder!, "Levels");

    /// <summary>
    /// The cell function is given column first, then row, both from 0. Each row ends in a line
    /// break, the last one too.
    /// </summary>
    static string Board(int cols, int rows, Func<int, int, string> cell) =>
        string.Concat(Enumerable.Range(0, rows).Select(r => string.Join(' ', Enumerable.Range(0, cols).Select(c => cell(c, r))) + "\n"));

    static string Sized(int cols, int rows, Func<int, int, string> cell) =>
        $"MODE 0\nSIZE {cols}/{rows}\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 10/20/30\n" + Board(cols, rows, cell);

    /// <summary>
    /// Assert.Throws accepts this exact exception type only, so an index or format error escaping
    /// from the reader fails the test.
    /// </summary>
    static LevelFileException Refused(string text, int level = 2) =>
        Assert.Throws<LevelFileException>(() => LevelDefinitionReader.Read(text, level));

    [Fact]
    public void A_packaged_level_reads_into_every_value_of_its_file()
    {
        var level = LevelDefinitionReader.ReadFile(Path.Combine(LevelsFolder, "2.txt"), 2);
        Assert.Equal((Target.SCORE, LIMIT.MOVES, 20, 4), (level.Target, level.LimitType, level.Limit, level.ColorLimit));
        Assert.Equal((1450, 2700, 4400), level.Stars);
        Assert.Equal((8, 8, 64), (level.Columns, level.Rows, level.Cells!.Count));
        // Compared as a whole, so a key reported without being in the file fails as well as a
        // missing one.
        Assert.Equal(LevelKeys.Mode | LevelKeys.Size | LevelKeys.Limit | LevelKeys.ColorLimit | LevelKeys.Stars, level.Keys);
        Assert.Null(level.CollectCounts);
    }

    [Fact]
    public void Cells_and_collection_slots_are_read_as_the_file_gives_them()
    {
        var level = LevelDefinitionReader.Read("MODE 1\nSIZE 3/3\nCOLLECT COUNT 7\nCOLLECT ITEMS 2/5\n20 53 00\n07 17 16\n10 10 10\n", 1);
        // A cell code has two digits, the ground first and what stands on it second: 53 is a
        // double block under wire. Cell takes column, then row, so (1,0) is the second code of the
        // first row.
        Assert.Equal(new LevelCell(SquareTypes.DOUBLEBLOCK, SquareTypes.WIREBLOCK), level.Cell(1, 0));
        Assert.Equal(new LevelCell(SquareTypes.NONE, SquareTypes.THRIVING), level.Cell(0, 1));
        Assert.Equal(new LevelCell(SquareTypes.EMPTY, SquareTypes.UNDESTROYABLE), level.Cell(2, 1));
        // Counts and items may differ in number: one count and two items are kept as given,
        // without padding.
        Assert.Equal(new[] { 7 }, level.CollectCounts);
        Assert.Equal(new CollectItems?[] { CollectItems.Item2, CollectItems.Item5 }, level.CollectItems);
        // The ingredient list still has an entry for both items, each of them null.
        Assert.Equal(new Ingredients?[] { null, null }, level.Ingredients);
    }

    [Fact]
    public void A_challenge_reads_only_the_board_and_ignores_lines_the_campaign_would_refuse()
    {
        var level = LevelDefinitionReader.Read("MODE 9\nSIZE 3/3\nLIMIT 2/0\nCOLOR LIMIT x\nSTARS 1\n" + Board3x3, 1, challenge: true);
        Assert.True(level.IsChallenge);
        // The keys are recorded as present although their values stay null, so a caller must not
        // take Has as proof that a value was read.
        Assert.True(level.Has(LevelKeys.Mode | LevelKeys.Limit | LevelKeys.ColorLimit | LevelKeys.Stars));
        Assert.Equal((null, null, null, null), (level.Target, level.LimitType, level.Limit, level.ColorLimit));
        Assert.Equal(9, level.Cells!.Count);
    }

    [Theory]
    // A board cut off in the middle names the line where it ends.
    [InlineData("MODE 0\nSIZE 3/3\n10 10 10\n", "Level 2, line 3: the board ends after 1 of the 3 rows")]
    [InlineData("MODE 0\nSIZE 3/3\n", "Level 2, line 2: the board ends after 0 of the 3 rows")]
    // Targets and limits the game has no rules for.
    [InlineData("MODE 4\n", "Level 2, line 1: the target 4 is not one of")]
    [InlineData("MODE 5\n", "Level 2, line 1: the target 5 is not one of")]
    [InlineData("MODE 99\n", "Level 2, line 1: the target 99 is not one of")]
    [InlineData("MODE -1\n", "Level 2, line 1: the target -1 is not one of")]
    [InlineData("LIMIT 7/20\n", "Level 2, line 1: the limit type 7 is not")]
    [InlineData("LIMIT -1/20\n", "Level 2, line 1: the limit type -1 is not")]
    [InlineData("LIMIT 0/0\n", "Level 2, line 1: a limit of 0 is not possible")]
    [InlineData("LIMIT 1/-30\n", "Level 2, line 1: a limit of -30 is not possible")]
    // Cell codes the board has no meaning for.
    [InlineData("SIZE 3/1\n10 38 10\n", "Level 2, line 2: the cell \"38\" is not a cell code")]
    [InlineData("SIZE 3/1\n10 10 09\n", "Level 2, line 2: the cell \"09\" is not a cell code")]
    [InlineData("SIZE 3/1\n40 10 10\n", "Level 2, line 2: the cell \"40\" is not a cell code")]
    [InlineData("SIZE 3/1\n95 10 10\n", "Level 2, line 2: the cell \"95\" is not a cell code")]
    [InlineData("SIZE 3/1\n10 18 10\n", "Level 2, line 2: the cell \"18\" is not a cell code")]
    // A row with no board to go into would land on the board of the level played before.
    [InlineData("MODE 0\n10 10 10\n", "Level 2, line 2: a board row comes before the board's size")]
    // Nothing to play.
    [InlineData("", "Level 2, line 1: the level file is empty")]
    [InlineData("\n\n\n", "Level 2, line 1: the level file is empty")]
    [InlineData("   \n  \n", "Level 2, line 1: the level file is empty")]
    public void A_file_that_cannot_be_played_is_refused_naming_level_and_line(string text, string expectedStart)
    {
        var e = Refused(text);
        Assert.StartsWith(expectedStart, e.Message);
        Assert.Equal(2, e.Level);
        Assert.StartsWith($"Level 2, line {e.Line}:", e.Message);
    }

    [Fact]
    public void Level_2_cut_off_after_four_of_its_eight_rows_is_refused()
    {
        var lines = File.ReadAllLines(Path.Combine(LevelsFolder, "2.txt"));
        Assert.Equal(13, lines.Length); // five keys and eight rows
        var cut = string.Join("\n", lines.Take(9)) + "\n";
        var e = Refused(cut);
        Assert.Equal("Level 2, line 9: the board ends after 4 of the 8 rows its size gives (line 2)", e.Message);
        Assert.Equal((2, 9), (e.Level, e.Line));
    }

    /// <summary>
    /// Each board lacks room for a swap that completes a line of three. A single line of three has
    /// no neighbour to bring in a missing piece, and the fenced board is two such lines. In the
    /// checkerboard no two open cells touch, and "pairs apart" leaves only 2 x 2 groups, because
    /// every third column and row is a hole.
    /// </summary>
    public static TheoryData<string, string> BoardsWithoutAMove => new()
    {
        { "1 x 1", Sized(1, 1, (_, _) => "10") },
        { "2 x 2", Sized(2, 2, (_, _) => "10") },
        { "a single line of three", Sized(3, 1, (_, _) => "10") },
        { "all holes", Sized(5, 5, (_, _) => "00") },
        { "all undestroyable", Sized(5, 5, (_, _) => "16") },
        { "all solid: nothing ever moves to break them", Sized(5, 5, (_, _) => "14") },
        { "all thriving", Sized(4, 4, (_, _) => "27") },
        { "a checkerboard of holes", Sized(8, 8, (c, r) => (c + r) % 2 == 0 ? "10" : "00") },
        { "pairs apart", Sized(5, 5, (c, r) => c % 3 == 2 || r % 3 == 2 ? "00" : "10") },
        { "lines of three fenced by undestroyable cells", Sized(3, 3, (_, r) => r == 1 ? "16" : "10") },
    };

    [Theory]
    [MemberData(nameof(BoardsWithoutAMove))]
    public void A_board_that_can_never_hold_a_move_is_refused(string what, string text)
    {
        var e = Refused(text);
        Assert.True(e.Message.StartsWith("Level 2, line 2: no move can ever be made on this", StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// The smallest shapes that still allow a move. In a line of four, A A B A becomes A A A B by
    /// swapping the last two; with a line of three, the cell beside it can supply the middle piece.
    /// The last two boards open with obstacles over or around the pieces and must still be read,
    /// unlike the all-solid board above.
    /// </summary>
    public static TheoryData<string, string> BoardsWithAMove => new()
    {
        { "a line of three and one cell beside it", Sized(3, 2, (c, r) => r == 0 || c == 1 ? "10" : "00") },
        { "a line of four", Sized(4, 1, (_, _) => "10") },
        { "three by three", Sized(3, 3, (_, _) => "10") },
        { "one piece among solid obstacles that may break", Sized(3, 3, (c, r) => c == 1 && r == 1 ? "10" : "14") },
        { "pieces under wire", Sized(3, 3, (_, _) => "13") },
    };

    [Theory]
    [MemberData(nameof(BoardsWithAMove))]
    public void A_board_where_a_move_is_possible_is_read(string what, string text)
    {
        var level = LevelDefinitionReader.Read(text, 2);
        // A refusal would already have thrown in Read; this adds that the board itself was filled
        // in.
        Assert.True(level.Cells is not null, what);
    }

    [Fact]
    public void Every_packaged_level_holds_a_move()
    {
        foreach (var file in Directory.GetFiles(LevelsFolder, "*.txt"))
        {
            var level = LevelDefinitionReader.ReadFile(file, 0);
            // Asks the rule directly and gives the file's path on failure, since the level number
            // 0 passed above identifies no file.
            Assert.True(LevelDefinitionReader.CanEverHoldAMove(level.Columns!.Value, level.Rows!.Value, level.Cells!), file);
        }
    }

    [Fact]
    public void A_file_above_the_size_limit_is_refused_before_it_is_read()
    {
        // The random part of the name keeps test runs at the same time from touching each other's
        // file.
        string path = Path.Combine(Path.GetTempPath(), $"glimmerpop-huge-level-{Guid.NewGuid():N}.txt");
        try
        {
            // Setting the length gives the file its size without writing any content, one byte
            // over the limit. The stream is closed at the end of this statement, before the reader
            // opens the path.
            using (var file = File.Create(path)) file.SetLength(LevelDefinition.MaxFileBytes + 1);
            var e = Assert.Throws<LevelFileException>(() => LevelDefinitionReader.ReadFile(path, 3));
            Assert.StartsWith($"Level 3: the level file is {LevelDefinition.MaxFileBytes + 1} bytes long", e.Message);
            // The size is judged before any line is read, so there is no line to name and the
            // message starts with the level alone.
            Assert.Null(e.Line);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Rows_far_beyond_the_board_are_an_error_not_an_overflow()
    {
        // Rows of blanks advance the row count without touching a cell; the row after them is past the board.
        string text = "SIZE 30/30\n" + string.Concat(Enumerable.Repeat(" \n", 400_000)) + "10\n";
        var e = Refused(text);
        Assert.Equal("Level 2, line 400002: cell 1 of grid row 400001 lies beyond the 30 x 30 board (\"10\")", e.Message);
    }

    [Fact]
    public void What_was_read_before_a_faulty_line_comes_with_the_error()
    {
        var e = Refused("LIMIT 0/7\nSTARS 1/2/3\nMODE 6\nLIMIT 0/99\n");
        Assert.Equal(3, e.Line);
        Assert.Equal((7, (1, 2, 3)), (e.ReadSoFar.Limit, e.ReadSoFar.Stars));
        Assert.Null(e.ReadSoFar.Target);
    }

    /// <summary>
    /// Thousands of random changes to the packaged level files (bytes replaced, inserted, deleted,
    /// lines doubled or dropped, digits swapped): the reader either reads the file or refuses it
    /// with its own error; nothing else escapes.
    /// </summary>
    [Fact]
    public void Damaged_level_files_are_read_or_refused_and_nothing_else_escapes()
    {
        // A fixed seed and sorted file names give the same damage on each run, so a failing round
        // can be repeated; the order in which GetFiles lists files is not guaranteed.
        var random = new Random(20261225);
        var originals = Directory.GetFiles(LevelsFolder, "*.txt").Order().Select(File.ReadAllText).ToArray();
        // Digits, separators and letters of the keywords give near misses of valid lines; the tab,
        // the null character and the accented letter bring in what a level file would not normally
        // hold.
        const string alphabet = "0123456789 /\n\r-+SIZEMODLTCRAYNG\t\0é";
        int read = 0, refused = 0;
        for (int round = 0; round < 4000; round++)
        {
            var text = new System.Text.StringBuilder(originals[random.Next(originals.Length)]);
            // One to six changes: few enough that some files remain readable, as the final check
            // demands.
            int changes = 1 + random.Next(6);
            for (int k = 0; k < changes; k++) Mutate(text, random, alphabet);
            string mutated = text.ToString();
            try
            {
                // The round serves as the level number, so the message of a refusal can be matched
                // to it. Every fifth round reads as a challenge, which skips the checks on targets
                // and limits.
                var level = LevelDefinitionReader.Read(mutated, round, challenge: round % 5 == 0);
                // A board that was accepted must be complete, with one cell for each place its
                // size gives.
                if (level.Cells is { } cells) Assert.Equal(level.Columns!.Value * level.Rows!.Value, cells.Count);
                read++;
            }
            catch (LevelFileException e)
            {
                // Only the reader's own exception is caught; any other type ends the test as a
                // failure.
                Assert.StartsWith($"Level {round}", e.Message);
                refused++;
            }
        }
        // Guards the test itself: if nearly all files were refused, or nearly all read, one of the
        // two outcomes would hardly have been tried.
        Assert.True(read > 100 && refused > 100, $"{read} read, {refused} refused: the changes should give both");
    }

    /// <summary>
    /// Makes one random change in place. The text may have become empty through earlier changes, so
    /// the cases that need a character are guarded; on empty text they fall through to the default
    /// case, which then does nothing. Inserting at 0 works on empty text too.
    /// </summary>
    static void Mutate(System.Text.StringBuilder text, Random random, string alphabet)
    {
        int at = text.Length == 0 ? 0 : random.Next(text.Length);
        switch (random.Next(6))
        {
            case 0 when text.Length > 0:
                text[at] = alphabet[random.Next(alphabet.Length)];
                break;
            case 1:
                text.Insert(at, alphabet[random.Next(alphabet.Length)]);
                break;
            case 2 when text.Length > 0:
                // Removes one to four characters, but no more than are left: at the last character
                // only one goes.
                text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(4)));
                break;
            case 3:
            {
                // A line doubled or dropped.
                var lines = text.ToString().Split('\n').ToList();
                // Split returns at least one entry even for empty text, so there is a line to
                // pick.
                int i = random.Next(lines.Count);
                if (random.Next(2) == 0) lines.Insert(i, lines[i]);
                else lines.RemoveAt(i);
                text.Clear().Append(string.Join('\n', lines));
                break;
            }
            case 4:
                // A number made huge, negative or zero.
                text.Insert(at, random.Next(3) switch { 0 => "2147483647", 1 => "-", _ => "0" });
                break;
            default:
                // Position 0 is possible and leaves an empty file, which the reader has to refuse
                // like any other.
                if (text.Length > 0) text.Length = at; // cut off
                break;
        }
    }
}
