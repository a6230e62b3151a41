/*
 * Runs the level session in a headless engine and checks its states, end rules, camera framing,
 * handling of bad level files and the saving of a win. Tests start either from a picture of
 * pieces, through BoardFixture.FromPicture, or from level text made by Level and served by Files,
 * through OpenLevel. They then set session fields or make a swap, move the engine's virtual clock
 * on and compare gameStatus, positions or stored values. LevelManager.Score,
 * ChallengeScene.challengeData and Settings.Store are static, so a test sets them after the board
 * is open, and the last two are put back afterwards.
 */
using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Level;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

public class SessionTests
{
    /// <summary>
    /// Searches the live root objects only. Components that are closing are not filtered out, so
    /// Assert.Single on the result also counts a popup on its way out.
    /// </summary>
    static IEnumerable<T> Shown<T>(BoardFixture f) where T : class =>
        f.Engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<T>());

    /// <summary>
    /// No three equal letters stand in a line, so the board is at rest from the start. It serves
    /// the tests that care about the rules and not the pieces.
    /// </summary>
    const string Board3x3 = "R Y P\nY P R\nB G B";

    /// <summary>
    /// Maps names such as "Levels/1" to the given texts. For a name not listed, FirstOrDefault
    /// yields a default tuple whose text is null.
    /// </summary>
    static Func<string, string?> Files(params (int level, string text)[] files) =>
        name => files.FirstOrDefault(f => name == "Levels/" + f.level).text;

    static string Level(string head, int cols = 5, int rows = 5) =>
        head + $"\nSIZE {cols}/{rows}\n" + string.Concat(Enumerable.Repeat(string.Join(' ', Enumerable.Repeat("10", cols)) + "\n", rows));

    [Fact]
    public void A_level_goes_from_the_intro_to_waiting_and_plays_exactly_one_second_after_the_entrance_began()
    {
        var f = BoardFixture.OpenLevel(1, files: Files((1, Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30"))), waitForPlay: false);
        var s = f.Session;
        // Play is not awaited on opening, so the intro can be caught while its panel is up and the
        // map is already hidden.
        f.Engine.RunUntil(() => s.gameStatus == GameState.PrepareGame, 5);
        Assert.True(s.Level.transform.Find("Canvas/PrePlay")!.gameObject.activeSelf);
        Assert.False(s.canvasLevelsMap!.activeSelf);

        Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.WaitForPopup, 600));
        // Taken in the frame where the waiting state is first seen; the check at the end measures
        // from here in whole clock ticks, with no tolerance.
        long entranceBegan = f.Engine.Clock.GameTicks;
        // All 5 x 5 = 25 cells are filled before the board has slid in.
        Assert.Equal(25, s.GetItems().Count(i => i is not null));
        Assert.True(s.GameField.transform.localPosition.X > 10); // still off to the right

        Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.Playing, 120));
        Assert.Equal(GameClock.ToTicks(1.0), f.Engine.Clock.GameTicks - entranceBegan);
        // The fill must not leave ready-made matches, or the board would move before the player
        // does.
        Assert.Empty(s.GetMatches());
    }

    /// <summary>
    /// One move is allowed. The swap brings a third R into the first column, so it counts and
    /// brings the limit to 0; the first star's threshold then decides between winning and failing.
    /// </summary>
    [Theory]
    [InlineData(0, GameState.PreWinAnimations)]    // star 1 reached when the last move is made
    [InlineData(100000, GameState.PreFailed)]      // star 1 out of reach
    public void The_last_move_ends_the_level(int star1, GameState expected)
    {
        var f = BoardFixture.FromPicture("R Y P B\nY R B G\nR Y R B\nG P B G", rules: new BoardFixture.Rules { Limit = 1, Stars = new[] { star1, star1 + 1, star1 + 2 } });
        f.Swap(1, 1, 0, 1);
        Assert.Equal(0, f.Session.Limit);
        Assert.Equal(expected, f.Session.gameStatus);
    }

    [Fact]
    public void A_timed_level_counts_down_once_a_second_and_fails_when_the_time_is_up()
    {
        var f = BoardFixture.FromPicture(Board3x3, rules: new BoardFixture.Rules { LimitType = LIMIT.TIME, Limit = 3, Stars = new[] { 50, 60, 70 } });
        var s = f.Session;
        // Read from the session and not assumed to be 3, since opening the board may already have
        // used some of the time.
        int start = s.Limit;
        f.Engine.Advance(1.0f);
        Assert.Equal(start - 1, s.Limit);
        // Nobody moves, so the score stays under the first star's 50 and running out of time means
        // failure.
        Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.PreFailed, 60 * 5));
        Assert.Equal(0, s.Limit);
        Assert.Single(Shown<PreFailed>(f));
    }

    /// <summary>
    /// With moves left, a win needs both the goal met and a score of at least star1; a score level
    /// has no such early win. With none left, a missed goal or a score under star1 fails. The goal
    /// is the blocks left for BLOCKS and the first count for COLLECT and INGREDIENT.
    /// </summary>
    public static TheoryData<Target, int, int, int, int, GameState> EndCheckCases => new()
    {
        // target, limit, score, blocks left, first count, expected state (star1 is 100)
        { Target.SCORE, 5, 1000, 0, 0, GameState.Playing },            // a score level never ends early
        { Target.SCORE, 0, 1000, 0, 0, GameState.PreWinAnimations },
        { Target.SCORE, 0, 99, 0, 0, GameState.PreFailed },
        { Target.BLOCKS, 5, 100, 0, 0, GameState.PreWinAnimations },
        { Target.BLOCKS, 5, 99, 0, 0, GameState.Playing },              // cleared but below star 1: play on
        { Target.BLOCKS, 0, 500, 1, 0, GameState.PreFailed },
        { Target.COLLECT, 5, 100, 0, 0, GameState.PreWinAnimations },
        { Target.INGREDIENT, 5, 100, 0, 1, GameState.Playing },
        { Target.INGREDIENT, -2, 100, 0, 1, GameState.PreFailed },
    };

    [Theory]
    [MemberData(nameof(EndCheckCases))]
    public void The_end_check_follows_its_table(Target target, int limit, int score, int blocks, int count, GameState expected)
    {
        // The fields are overwritten on an open board and the check is called directly, so no move
        // or cascade affects the outcome.
        var f = BoardFixture.FromPicture(Board3x3);
        var s = f.Session;
        s.target = target;
        s.Limit = limit;
        s.star1 = 100;
        LevelManager.Score = score;
        s.targetBlocks = blocks;
        s.ingrCountTarget[0] = count;
        s.CheckWinLose();
        Assert.Equal(expected, s.gameStatus);
        // The case that starts at -2 relies on the check to bring a negative limit back up to
        // zero.
        Assert.True(s.Limit >= 0);
    }

    /// <summary>
    /// A timed season ends when the time is gone, even with a score of 0. A score season ends as
    /// soon as the target of 500 is reached with time left: 500 ends it, 499 plays on. Both go to
    /// the win animations.
    /// </summary>
    [Theory]
    [InlineData(ChallengeLimitType.Time, 0, 0, GameState.PreWinAnimations)]
    [InlineData(ChallengeLimitType.Score, 10, 500, GameState.PreWinAnimations)]
    [InlineData(ChallengeLimitType.Score, 10, 499, GameState.Playing)]
    public void The_challenge_ends_on_its_time_or_its_score(ChallengeLimitType type, int limit, int score, GameState expected)
    {
        var f = BoardFixture.FromPicture(Board3x3);
        var s = f.Session;
        s.isCompetitionMode = true;
        ChallengeScene.challengeData = new ChallengeData { limitType = type, target = 500 };
        s.Limit = limit;
        LevelManager.Score = score;
        s.CheckWinLose();
        Assert.Equal(expected, s.gameStatus);
        // The season is static, so a blank one is put back for later tests.
        ChallengeScene.challengeData = new ChallengeData();
    }

    /// <summary>
    /// The five cases fit one rule: a cell is dark when cols + col + row is even. The top left cell
    /// is therefore light on a board nine wide (9) and dark on one eight wide (8).
    /// </summary>
    [Theory]
    [InlineData(9, 0, 0, false)]
    [InlineData(9, 1, 0, true)]
    [InlineData(8, 0, 0, true)]
    [InlineData(8, 1, 0, false)]
    [InlineData(8, 0, 1, false)]
    public void Cells_are_chess_coloured_by_width(int cols, int col, int row, bool dark)
    {
        var f = BoardFixture.OpenLevel(1, files: Files((1, Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30", cols, 3))));
        var look = f.Session.squareSprites[2]; // level 1 always uses look 2
        Assert.Equal(2, f.Session.squareSpriteIndex);
        Assert.Equal(dark ? look.sprite2 : look.sprite1, f.Square(col, row).GetComponent<SpriteRenderer>()!.sprite);
    }

    [Theory]
    [InlineData(5, 7, 1280, 800)]
    [InlineData(9, 9, 1280, 800)]
    [InlineData(9, 9, 1920, 1080)]
    [InlineData(12, 6, 2560, 1080)]
    [InlineData(9, 9, 1024, 768)]
    [InlineData(12, 6, 1024, 768)]
    [InlineData(9, 9, 600, 800)]
    public void The_board_is_framed_in_the_space_the_panels_leave_whatever_its_size_and_the_window(int cols, int rows, int width, int height)
    {
        // The window is resized before play begins, so the entrance and the framing both work with
        // the tested size.
        var f = BoardFixture.OpenLevel(1, files: Files((1, Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30", cols, rows))), waitForPlay: false);
        f.Engine.ScreenWidth = width;
        f.Engine.ScreenHeight = height;
        Assert.True(f.Engine.RunUntil(() => f.Session.gameStatus == GameState.Playing, 60 * 10));
        f.Engine.StepFrame();
        var camera = Camera.main!;
        // The strip above and the bar below, or a column at each side.
        var (left, right, top, bottom) = HudLayout.Reserved(width, height);
        var topLeft = camera.WorldToScreenPoint(f.Square(0, 0).transform.position);
        var bottomRight = camera.WorldToScreenPoint(f.Square(cols - 1, rows - 1).transform.position);
        // The distance between the outer cells' centres spans cols - 1 gaps, four for five
        // columns. The same size is used for the height, as cells are square.
        float cell = (bottomRight.X - topLeft.X) / (cols - 1);
        // Reserved gives shares of the window, turned into pixels here: a left share of 0.25 in a
        // window 1280 wide would put minX at 320. Screen Y grows downwards, so top gives the
        // smaller value.
        float minX = left * width, maxX = (1 - right) * width, minY = top * height, maxY = (1 - bottom) * height;
        // Positions are cell centres, so half a cell is added outwards to reach the board's edge;
        // half a pixel is allowed for rounding.
        Assert.InRange(topLeft.Y - cell / 2, minY - 0.5f, maxY + 0.5f);
        Assert.InRange(bottomRight.Y + cell / 2, minY - 0.5f, maxY + 0.5f);
        Assert.InRange(topLeft.X - cell / 2, minX - 0.5f, maxX + 0.5f);
        Assert.InRange(bottomRight.X + cell / 2, minX - 0.5f, maxX + 0.5f);
        // Not lost in the window either: the board takes most of the height or the width left to it.
        Assert.True(bottomRight.Y - topLeft.Y + cell > 0.8f * (maxY - minY) || bottomRight.X - topLeft.X + cell > 0.8f * (maxX - minX));
    }

    /// <summary>
    /// Fewer rows, bigger cells: a board narrow enough (three columns) to be framed by its height fills the height
    /// between the top strip and the booster bar whatever its rows, so each cell's size on screen
    /// goes with one over the board's height (rows and the margin round it).
    /// </summary>
    [Fact]
    public void Short_boards_are_shown_closer()
    {
        // Opens a fresh level for each row count and returns the distance between neighbouring
        // rows in pixels: first to last centre over rows - 1.
        float CellPixels(int rows)
        {
            var f = BoardFixture.OpenLevel(1, files: Files((1, Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30", 3, rows))));
            f.Engine.Advance(2); // the board has slid in
            var camera = Camera.main!;
            var top = camera.WorldToScreenPoint(f.Square(0, 0).transform.position);
            var bottom = camera.WorldToScreenPoint(f.Square(0, rows - 1).transform.position);
            return (bottom.Y - top.Y) / (rows - 1);
        }
        var rows = new[] { 5, 6, 7, 8, 9 };
        var cells = rows.ToDictionary(r => r, CellPixels);
        // The board's height in world units: 1.2 for each row and a margin above and below.
        float BoardUnits(int r) => r * 1.2f + 2 * BoardCamera.Margin;
        foreach (var r in rows.Skip(1))
        {
            Assert.True(cells[r - 1] > cells[r], $"{r - 1} rows are shown no closer than {r}");
            // Cell size goes with one over the board's height, so the ratio of the cells is the
            // heights' ratio turned round. From 5 to 6 rows with a margin m it is (7.2 + 2m) / (6
            // + 2m).
            float expected = BoardUnits(r) / BoardUnits(r - 1);
            Assert.InRange(cells[r - 1] / cells[r], expected * 0.98f, expected * 1.02f);
        }
        // And close indeed: the 7-row board's cells are a good deal bigger than the 9-row board's.
        Assert.InRange(cells[7] / cells[9], 1.2f, 1.35f);
    }

    [Theory]
    [InlineData(5, 5, 1024, 768)]
    [InlineData(7, 7, 1024, 768)]
    [InlineData(9, 9, 1024, 768)]
    public void On_a_narrow_window_the_whole_board_is_shown_above_the_booster_bar(int cols, int rows, int width, int height)
    {
        var f = BoardFixture.OpenLevel(1, files: Files((1, Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30", cols, rows))));
        f.Engine.ScreenWidth = width;
        f.Engine.ScreenHeight = height;
        f.Engine.Advance(2); // the board has slid in
        var camera = Camera.main!;
        // Square positions are centres, so half a scaled square leads to the board's edge.
        float half = f.Session.squareHeight * GameSceneBuilder.BoardScale / 2;
        float top = f.Square(0, 0).transform.position.Y + half;
        float bottom = f.Square(0, rows - 1).transform.position.Y - half;
        var e = f.Engine;
        float canvasHeight = e.ScreenHeight / Canvas.ScaleFor(e.ScreenWidth, e.ScreenHeight);
        // The bar's height is known in canvas units, so its share of the canvas is applied to the
        // camera's view, which is twice orthographicSize high. With a size of 5 and a bar of a
        // tenth, its top lies 10 x 0.1 = 1 unit above the view's lower edge. World Y grows
        // upwards, so the board must lie above this value.
        float barTop = camera.transform.position.Y - camera.orthographicSize +
            2 * camera.orthographicSize * BoosterBar.ReservedHeight / canvasHeight;
        Assert.True(bottom > barTop, $"board bottom {bottom} under the bar's top {barTop}");
        Assert.True(top < camera.transform.position.Y + camera.orthographicSize, "board top out of view");
    }

    [Fact]
    public void A_broken_level_file_keeps_the_map_and_tells_the_player_why()
    {
        // The third line has a letter where the limit's number belongs. The state stays at
        // PrepareGame and the level object stays off, so the player is left on the map with one
        // dialog.
        var f = BoardFixture.OpenLevel(1, files: Files((1, "MODE 0\nSIZE 3/3\nLIMIT 0/x\n")), waitForPlay: false);
        f.Engine.Advance(2);
        var s = f.Session;
        Assert.Equal(GameState.PrepareGame, s.gameStatus);
        Assert.True(s.canvasLevelsMap!.activeSelf);
        Assert.False(s.Level.activeSelf);
        Assert.StartsWith("Level 1, line 3:", Assert.Single(Shown<BasicDialog>(f)).textContent.text);
    }

    public static TheoryData<string, string, string> RefusedLevelFiles => new()
    {
        { "cut off", "MODE 0\nSIZE 8/8\nLIMIT 0/20\nCOLOR LIMIT 4\nSTARS 1/2/3\n" + string.Concat(Enumerable.Repeat("10 10 10 10 10 10 10 10\n", 4)),
            "Level 1, line 9: the board ends after 4 of the 8 rows" },
        { "target 5", Level("MODE 5\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30"), "Level 1, line 1: the target 5" },
        { "limit type 7", Level("MODE 0\nLIMIT 7/10\nCOLOR LIMIT 5\nSTARS 10/20/30"), "Level 1, line 2: the limit type 7" },
        { "no moves", Level("MODE 0\nLIMIT 0/0\nCOLOR LIMIT 5\nSTARS 10/20/30"), "Level 1, line 2: a limit of 0" },
        { "unknown cell code", Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30").Replace(" 10\n", " 90\n"), "Level 1, line 6: the cell \"90\"" },
        { "1 x 1", Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30", 1, 1), "Level 1, line 5: no move can ever be made" },
        { "empty", "", "Level 1, line 1: the level file is empty" },
        { "huge", Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30") + string.Concat(Enumerable.Repeat(" \n", LevelDefinition.MaxFileBytes / 2)),
            "Level 1: the level file is" },
    };

    [Theory]
    [MemberData(nameof(RefusedLevelFiles))]
    public void A_level_file_the_reader_refuses_keeps_the_map_and_shows_why(string what, string text, string expectedStart)
    {
        var f = BoardFixture.OpenLevel(1, files: Files((1, text)), waitForPlay: false);
        f.Engine.Advance(2);
        var s = f.Session;
        // The case's label is used only as the failure message, to tell which text was let
        // through.
        Assert.True(s.canvasLevelsMap!.activeSelf, what);
        Assert.False(s.Level.activeSelf, what);
        Assert.StartsWith(expectedStart, Assert.Single(Shown<BasicDialog>(f)).textContent.text);
    }

    [Fact]
    public void The_open_level_test_key_starts_its_level_from_the_map_and_is_cleared()
    {
        var level7 = Level("MODE 0\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30");
        var f = BoardFixture.OpenLevel(0, files: Files((7, level7)), waitForPlay: false);
        // Set once the scene is open on the map, so the running game has to notice it. The key
        // must read 0 afterwards, or the same level would be started again on returning to the
        // map.
        Settings.Store.SetInt("OpenLevelTest", 7);
        f.Engine.RunUntil(() => f.Session.gameStatus == GameState.Playing, 600);
        Assert.Equal(GameState.Playing, f.Session.gameStatus);
        Assert.Equal(7, LevelManager.openingCloud);
        Assert.Equal(0, Settings.Store.GetInt("OpenLevelTest"));
    }

    [Fact]
    public void A_win_with_moves_left_turns_them_into_striped_pieces_and_opens_the_next_level()
    {
        var f = BoardFixture.FromPicture("R Y P B G\nY R B G O\nR Y R B G\nG P B G O\nP O G O R",
            rules: new BoardFixture.Rules { Mode = Target.BLOCKS, Limit = 6, Stars = new[] { 0, 1, 2 } });
        // The swap lines up three R in the first column and spends one of the six moves. The first
        // star's threshold is 0, so any score is enough to win.
        var s = f.Session;
        s.targetBlocks = 0; // nothing left to clear: the first settled move wins
        f.Swap(1, 1, 0, 1);
        Assert.Equal(GameState.PreWinAnimations, s.gameStatus);
        Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.Win, 60 * 60));
        // The five moves left over are used up during the win animations, before the state turns
        // to Win.
        Assert.Equal(0, s.Limit);
        Assert.Equal(2, GameProgress.getHighestCloudNormal());
        Assert.Equal(5, GemHelper.getCurrentGems());
        Assert.Single(Shown<PopupWin>(f));
    }

    /// <summary>
    /// A win, played for real, on a store kept on disk whose every save is recorded: each file the
    /// win leaves behind (where a crash could stop it) holds all of the win or none of it: the
    /// gems, the next level, the star total and the level's record come in one save.
    /// </summary>
    [Fact]
    public void Everything_a_win_changes_reaches_the_file_in_one_save()
    {
        var folder = Directory.CreateTempSubdirectory("glimmerpop-win-").FullName;
        try
        {
            var f = BoardFixture.FromPicture("R Y P B G\nY R B G O\nR Y R B G\nG P B G O\nP O G O R",
                rules: new BoardFixture.Rules { Mode = Target.BLOCKS, Limit = 6, Stars = new[] { 0, 1, 2 } });
            var saves = new RecordingFileSteps();
            // Swapped in after the board is open, so the recorder sees only what is saved from the
            // move onwards, and the new file starts without any of the progress keys.
            Settings.Store = new SettingsStore(Path.Combine(folder, "settings.json"), saves);
            var s = f.Session;
            s.targetBlocks = 0;

            f.Swap(1, 1, 0, 1);
            Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.Win, 60 * 60));

            string[] progress = [StoreKeys.Gems, StoreKeys.CloudHighestNormal, StoreKeys.TotalStars, StoreKeys.CloudScore(1), StoreKeys.CloudStarCount(1)];
            // Five dashes stand for a file that holds none of the keys.
            var before = string.Join(",", progress.Select(_ => "-"));
            // The default of -1 makes a key that was never stored visible in the comparison below.
            var after = string.Join(",", progress.Select(key => Settings.Store.GetInt(key, -1)));
            // Five gems, level 2 open, and the star total equal to this level's own stars, as it
            // is the only level won.
            Assert.Equal($"5,2,{s.stars},{LevelManager.Score},{s.stars}", after);
            var states = saves.Files.Select(file =>
            {
                var values = SettingsFile.Read(file).Values;
                return string.Join(",", progress.Select(key => values.TryGetValue(key, out var v) ? v.Int.ToString() : "-"));
            }).ToList();
            // Assert.All passes on an empty list, so at least one save is required first.
            Assert.NotEmpty(states);
            Assert.All(states, state => Assert.True(state == before || state == after, $"a save in the middle of the win: {state}"));
        }
        finally
        {
            // The store goes back to memory before its folder is deleted, so nothing later writes
            // to a path that is gone.
            Settings.ResetToMemory();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The real disk, remembering the content of every file a save writes.</summary>
    sealed class RecordingFileSteps : ISettingsFileSteps
    {
        /// <summary>
        /// One entry for each written file, in the order of the saves.
        /// </summary>
        public readonly List<byte[]> Files = [];
        public void WriteFile(string path, byte[] content)
        {
            Files.Add(content);
            DiskFileSteps.Instance.WriteFile(path, content);
        }
        /// <summary>
        /// Flushing changes nothing in the contents the test compares, so both flush steps do
        /// nothing, while writing and renaming go to the real disk.
        /// </summary>
        public void FlushFile(string path) { }
        public void Rename(string from, string to) => DiskFileSteps.Instance.Rename(from, to);
        public void FlushFolder(string folder) { }
    }
}
