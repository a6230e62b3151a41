/*
 * Exercises the level map from opening to play: which pages and looks it builds for a frontier,
 * how it grows when the frontier moves, how swipes and arrows turn pages, and how choosing a level
 * leads through the start popup to the board. MapFixture opens the map and supplies clicks, swipes
 * and simulated time; AssertLooks, WinLevel10 and ReturnToMap hold the steps that are shared or
 * long. Pages hold ten levels, and the map ends with the page after the frontier's, a rule many
 * expected numbers rest on. Moves take time, so tests wait with Settle, Seconds or RunUntil before
 * they read the result.
 */
using Glimmerpop.Tests.Board;
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell.Map;

public class LevelMapTests
{
    /// <summary>
    /// The frontier is the one level that is open but not yet won: with frontier 11, level 10 is
    /// Opened, 11 is New and 12 is Closed.
    /// </summary>
    static CloudLook Expected(int level, int frontier) =>
        level < frontier ? CloudLook.Opened : level == frontier ? CloudLook.New : CloudLook.Closed;

    /// <summary>
    /// Checks each level from 1 to lastLevel and then that none follows, so lastLevel must be the
    /// exact end of the built map, not just a level on it.
    /// </summary>
    static void AssertLooks(MapFixture f, int frontier, int lastLevel)
    {
        for (int level = 1; level <= lastLevel; level++)
        {
            var cloud = f.Cloud(level);
            Assert.Equal("Cloud" + level, cloud.gameObject.name);
            Assert.Equal(level, cloud.levelNumber);
            Assert.Equal(Expected(level, frontier), cloud.look);
            // The look value alone could be right while the wrong object is shown, so the
            // component on the shown object is checked too.
            var shown = cloud.currentLook!;
            switch (cloud.look)
            {
                case CloudLook.Opened:
                    var opened = shown.GetComponent<LevelOpened>()!;
                    Assert.Equal(level.ToString(), opened.textLevel.text);
                    Assert.Equal(MapFixture.StarsOf(level), opened.starCounter.shown);
                    break;
                case CloudLook.New:
                    var fresh = shown.GetComponent<LevelNew>()!;
                    Assert.Equal(level.ToString(), fresh.textLevel.text);
                    // The sticker is expected on a new level except on level 1.
                    Assert.Equal(level > 1, fresh.sticker.activeSelf);
                    break;
                default:
                    Assert.NotNull(shown.GetComponent<LevelClosed>());
                    break;
            }
        }
        Assert.Null(f.Map.getCloudTransform(lastLevel + 1));
    }

    /// <summary>
    /// Pages follow (frontier - 1) / 10 + 2 in whole numbers: 10 gives 2, 11 gives 3, 35 gives 5.
    /// The shown page is the frontier's own, and visible marks that page and its direct neighbours,
    /// so 35 shows pages 3, 4 and 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, new[] { true, true })]
    [InlineData(10, 2, 1, new[] { true, true })]
    [InlineData(11, 3, 2, new[] { true, true, true })]
    [InlineData(35, 5, 4, new[] { false, false, true, true, true })]
    public void The_map_reaches_to_the_end_of_the_page_after_the_frontier(int frontier, int pages, int shownPage, bool[] visible)
    {
        var f = MapFixture.Open(frontier);

        Assert.Equal(pages, f.Map.getPageCount());
        Assert.Equal(Enumerable.Range(1, pages).Select(p => "Page" + p), f.Map.listPage.Select(p => p.gameObject.name));
        Assert.Equal(visible, f.Map.listPage.Select(p => p.gameObject.activeSelf));
        Assert.Equal(shownPage, f.Map.currentPageNumber);
        // Ten levels a page, so the page count also fixes the last level that may exist.
        AssertLooks(f, frontier, pages * 10);
        Assert.Equal(frontier, f.Map.highestOpenCloud);
        Assert.Equal("Level " + frontier, f.Map.textTitle.text);

        // The marker stands on the frontier (the last level chosen on a fresh map), the shown page is centred.
        Assert.Same(f.Cloud(frontier).transform, f.Map.campaignAvatar.parent);
        // Canvas x runs from the middle of the window, so 0 means the page is centred.
        Assert.Equal(0, f.CanvasPointOf(f.Map.listPage[shownPage - 1]).X, 2);
        // The left arrow is off only on page 1. The right one is on in all these cases, since a
        // page always follows the frontier's.
        Assert.Equal(shownPage > 1, f.Map.leftArrow.interactable);
        Assert.Equal(shownPage > 1 ? 1f : LevelScrollView.DISABLED_ARROW_ALPHA, f.Map.leftArrow.gameObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(f.Map.rightArrow.interactable);
    }

    /// <summary>
    /// Values from an edited or damaged store: a frontier far past the last level file (it once
    /// built the map up to level 100,010, or none at all near the int's end), a negative balance.
    /// The map shows the finished campaign of the levels there are, and no negative gems.
    /// </summary>
    [Theory]
    [InlineData(100_000, -50)]
    [InlineData(2_147_483_000, int.MinValue)]
    public void Stored_values_out_of_range_are_shown_as_the_nearest_the_game_can_play(int frontier, int gems)
    {
        // Must exist before the map opens, or the warnings about the stored values would go
        // unrecorded.
        using var log = new Glimmerpop.Tests.Platform.LogRecorder();
        int levels = LevelManager.CountLevelFiles();
        // The stored pairs put the out-of-range frontier and balance into the store, while the
        // first argument describes the campaign the map is expected to show.
        var f = MapFixture.Open(levels + 1, levels: levels, stored: [(StoreKeys.CloudHighestNormal, frontier), (StoreKeys.Gems, gems)]);

        // Every level won, the frontier one past the last on a page of its own, and the closed page after it.
        Assert.Equal(levels / 10 + 2, f.Map.getPageCount());
        Assert.Equal(levels + 1, f.Map.highestOpenCloud);
        // The frontier starts a fresh page of ten and the closed page adds ten more, which holds
        // when the number of level files is a multiple of ten. With 40 files that makes 40 / 10 +
        // 2 = 6 pages, ending at level 60.
        AssertLooks(f, levels + 1, levels + 20);
        Assert.Equal(LevelScrollView.getPageNumberOfCloud(levels), f.Map.currentPageNumber); // the last level played
        Assert.Same(f.Cloud(levels).transform, f.Map.campaignAvatar.parent);
        var topBar = f.Engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<MapTopBar>()).Single();
        Assert.Equal("0", topBar.textGems.text);
        // Read through the helper as well, so the balance the game works with is 0 and not only
        // the text in the bar.
        Assert.Equal(0, GemHelper.getCurrentGems());
        Assert.Contains(log.Warnings, line => line.Contains($"holds {frontier}"));
        // The balance may be reported only once, although both the top bar and the helper ask for
        // it.
        Assert.Single(log.Warnings, line => line.Contains($"holds {gems}"));
    }

    /// <summary>Level 10 played from its map button and won as the board wins it, with two stars; back on the map.</summary>
    static void WinLevel10(MapFixture f)
    {
        f.ClickLevel(10);
        // The popup appears after the marker's walk; the further 0.6 seconds let it open before
        // its button is clicked.
        f.Seconds(LevelScrollView.MARKER_MOVE_SECONDS + 0.6f);
        var start = CanvasGlobal.instance!.GetComponentInChildren<PopupStartGame>()!;
        f.Click(start.buttonPlay.transform);
        Assert.True(f.Engine.RunUntil(() => f.Session.gameStatus == GameState.Playing, 600));
        var s = f.Session;
        s.PopupScore(25, System.Numerics.Vector2.Zero, 0);   // two stars of 10 / 20 / 30
        // With the limit used up and the score past the first star, CheckWinLose settles the game
        // as won.
        s.Limit = 0;
        s.CheckWinLose();
        Assert.Equal(GameState.PreWinAnimations, s.gameStatus);
        // The wait is bounded, so a win that gets stuck fails with the state it stopped in and
        // does not hang the run.
        Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.Win, 60 * 30), $"the win ended in {s.gameStatus}");
        // Setting the state is what brings the map back; the frames after it let the map take up
        // the new progress.
        s.gameStatus = GameState.Map;
        f.Frames(2);
    }

    [Fact]
    public void The_first_win_of_level_10_opens_level_11_and_adds_page_3()
    {
        var f = MapFixture.Open(10);
        WinLevel10(f);
        Assert.Equal(11, GameProgress.getHighestCloudNormal());
        Assert.Equal((25, 2), (GameProgress.getCloudScore(10), GameProgress.getCloudStars(10)));

        // Level 11 lies on page 2, which was there as the closed page. Once the frontier moves
        // onto it, another closed page has to follow, levels 21 to 30.
        Assert.Equal(3, f.Map.getPageCount());
        var opened = f.Cloud(10).currentLook!.GetComponent<LevelOpened>()!;
        Assert.Equal(2, opened.starCounter.shown);
        Assert.Equal(CloudLook.New, f.Cloud(11).look);
        Assert.True(f.Map.listPage[2].gameObject.activeSelf);
        for (int level = 21; level <= 30; level++)
        {
            Assert.Equal(CloudLook.Closed, f.Cloud(level).look);
            Assert.Equal(level, f.Cloud(level).levelNumber);
        }
        Assert.Equal("Level 11", f.Map.textTitle.text);
        // The page shown stays where it was while the strip grew.
        Assert.Equal(0, f.CanvasPointOf(f.Map.listPage[0]).X, 2);
    }

    [Fact]
    public void Opening_a_level_inside_a_page_adds_no_page()
    {
        var f = MapFixture.Open(12);
        // Calls the map directly, without a win. Levels 12 and 13 share page 2 and page 3 already
        // follows it, so only the two looks change.
        f.Map.openNewCloud(13);
        Assert.Equal(3, f.Map.getPageCount());
        Assert.Equal(CloudLook.Opened, f.Cloud(12).look);
        Assert.Equal(CloudLook.New, f.Cloud(13).look);
    }

    [Fact]
    public void Fresh_records_of_a_won_level_redraw_its_stars_but_leave_other_looks_alone()
    {
        var f = MapFixture.Open(5);
        GameProgress.setCloudRecordToLocal(1, 5000, 3);
        // Level 7 lies beyond frontier 5. Its record is stored like that of level 1, but a closed
        // level has no stars to redraw and must stay closed.
        GameProgress.setCloudRecordToLocal(7, 5000, 3);
        EventManager.TriggerEvent(new UpdateCloudRecordEvent(1));
        EventManager.TriggerEvent(new UpdateCloudRecordEvent(7));

        Assert.Equal(3, f.Cloud(1).currentLook!.GetComponent<LevelOpened>()!.starCounter.shown);
        Assert.Equal(CloudLook.Closed, f.Cloud(7).look);
    }

    [Fact]
    public void A_frontier_raised_by_the_server_extends_the_map_in_place()
    {
        var f = MapFixture.Open(3);
        var firstPage = f.Map.listPage[0];
        // The event carries no number, so the user must exist and hold the new frontier before it
        // is triggered.
        GlimmerpopUser.initMainUser();
        GlimmerpopUser.main!.cloudNormal = 25;
        EventManager.TriggerEvent(new ChangeCloudNormalEvent());

        // Frontier 25 lies on page 3 and one closed page follows, where frontier 3 had needed two
        // pages.
        Assert.Equal(4, f.Map.getPageCount());
        // The same object must still be page 1: the map adds pages and does not build itself anew.
        Assert.Same(firstPage, f.Map.listPage[0]);
        // Page 1 is still the one shown, so only it and its neighbour are active, although the
        // frontier is now on page 3.
        Assert.Equal(new[] { true, true, false, false }, f.Map.listPage.Select(p => p.gameObject.activeSelf));
        for (int level = 1; level <= 40; level++) Assert.Equal(Expected(level, 25), f.Cloud(level).look);
        Assert.Equal(25, f.Map.highestOpenCloud);
        Assert.Equal("Level 25", f.Map.textTitle.text);

        // A lower or equal frontier changes nothing.
        GlimmerpopUser.main.cloudNormal = 20;
        // With 20 below the current 25, neither the looks nor the page count may go back.
        EventManager.TriggerEvent(new ChangeCloudNormalEvent());
        Assert.Equal(CloudLook.New, f.Cloud(25).look);
        Assert.Equal(4, f.Map.getPageCount());
    }

    /// <summary>
    /// The share is the finger's way in screen widths, negative to the left, which turns forward.
    /// Speed or length is enough by itself: 0.15 in 2 frames is 0.075 a frame and turns, 0.3 in 60
    /// frames is 0.005 a frame and under 0.4 wide and does not, 0.45 turns by its length.
    /// </summary>
    [Theory]
    [InlineData(-0.15f, 2, 3)]   // fast and short: over two screen widths a second, one page on
    [InlineData(0.15f, 2, 1)]    // the same the other way: one page back
    [InlineData(-0.3f, 60, 2)]   // slow and short: back to where it was
    [InlineData(-0.45f, 60, 3)]  // slow but beyond 0.4 screen widths: one page on
    [InlineData(0.45f, 60, 1)]
    public void A_swipe_turns_a_page_when_fast_or_long(float screenShare, int frames, int expectedPage)
    {
        // Frontier 15 starts on page 2 of 3, so there is a page to turn to on either side.
        var f = MapFixture.Open(15);
        Assert.Equal(2, f.Map.currentPageNumber);

        f.Swipe(screenShare, frames);
        f.Settle();

        Assert.Equal(expectedPage, f.Map.currentPageNumber);
        // A lock left behind after the move would make the map ignore further swipes and arrow
        // presses.
        Assert.False(f.Map.lockScroll);
        Assert.Equal(0, f.CanvasPointOf(f.Map.listPage[expectedPage - 1]).X, 2);
        // Only the page shown and its neighbours stay.
        for (int page = 1; page <= f.Map.getPageCount(); page++)
            Assert.Equal(Math.Abs(page - expectedPage) <= 1, f.Map.listPage[page - 1].gameObject.activeSelf);
    }

    [Fact]
    public void Dragging_past_the_first_page_springs_back()
    {
        var f = MapFixture.Open(3);
        // At 0.6 screen widths in 4 frames this is both long and fast enough to turn a page, but
        // none lies before page 1.
        f.Swipe(0.6f, 4);
        f.Settle();
        Assert.Equal(1, f.Map.currentPageNumber);
        Assert.Equal(0, f.CanvasPointOf(f.Map.listPage[0]).X, 2);
    }

    [Fact]
    public void A_second_arrow_press_during_the_page_move_is_ignored()
    {
        var f = MapFixture.Open(3);
        f.Click(f.Map.rightArrow.transform);
        // The lock is up as soon as the first press is taken, so the second click falls into the
        // running move.
        Assert.True(f.Map.lockScroll);
        f.Click(f.Map.rightArrow.transform);
        f.Settle();
        Assert.Equal(2, f.Map.currentPageNumber);
        Assert.False(f.Map.lockScroll);

        // Once the move is over the arrows answer again; the left one is enabled now.
        Assert.True(f.Map.leftArrow.interactable);
        f.Click(f.Map.leftArrow.transform);
        f.Settle();
        Assert.Equal(1, f.Map.currentPageNumber);
        Assert.False(f.Map.leftArrow.interactable);
        // The arrow is disabled on page 1, so this click must leave the page as it is.
        f.Click(f.Map.leftArrow.transform);
        f.Settle();
        Assert.Equal(1, f.Map.currentPageNumber);
    }

    [Fact]
    public void Choosing_an_open_level_walks_the_marker_there_and_opens_the_start_popup_which_starts_the_level()
    {
        var f = MapFixture.Open(5);
        f.ClickLevel(2);
        // The marker becomes a child of the chosen level at once. Its parent therefore tells where
        // it is going, and its local position, which shrinks to zero, tells how far it still has
        // to slide.
        Assert.Same(f.Cloud(2).transform, f.Map.campaignAvatar.parent);
        Assert.NotEqual(Vector2.Zero, f.Map.campaignAvatar.localPosition); // it slides from where it stood
        Assert.DoesNotContain("start", f.Opened);

        f.Seconds(LevelScrollView.MARKER_MOVE_SECONDS + 0.05f);
        Assert.Equal(Vector2.Zero, f.Map.campaignAvatar.localPosition);
        Assert.Equal("start", f.Opened.Last());
        // The choice has to arrive in three places: the level being opened, the stored last level
        // and the session the board plays from.
        Assert.Equal(2, LevelManager.openingCloud);
        Assert.Equal(2, GameProgress.getLastCloud());
        Assert.Equal(2, f.Session.currentLevel);

        // The start popup's play button plays the level: the map gives way to the board.
        var start = CanvasGlobal.instance!.GetComponentInChildren<PopupStartGame>()!;
        f.Seconds(0.5f); // let it finish opening
        f.Click(start.buttonPlay.transform);
        Assert.True(f.Engine.RunUntil(() => f.Session.gameStatus == GameState.Playing, 600));
        Assert.False(f.Map.gameObject.activeSelf);
    }

    /// <summary>
    /// The second number is how many levels exist. Level 7 exists but lies past frontier 5; level 5
    /// is the frontier itself, yet only 4 levels exist, so it gets a different message.
    /// </summary>
    [Theory]
    [InlineData(7, 40, "cloud_closed")]   // exists but not open yet
    [InlineData(5, 4, "dialog")]          // the frontier beyond the last level that exists
    public void A_level_that_cannot_be_played_says_why(int pressed, int levels, string expected)
    {
        var f = MapFixture.Open(5, levels: levels);
        f.ClickLevel(pressed);
        f.Seconds(0.5f);
        Assert.Equal(expected, f.Opened.Last());
        // A refused level leaves no trace: the marker stays on level 5 and no level is marked as
        // being opened.
        Assert.Same(f.Cloud(5).transform, f.Map.campaignAvatar.parent);
        Assert.Equal(0, LevelManager.openingCloud);
    }

    /// <summary>Leaves the map for the board and comes back to it, as after a played level.</summary>
    static long ReturnToMap(MapFixture f, int played, int focus)
    {
        // The map is hidden and a frame runs first, so that the change of state below really shows
        // it again.
        f.Session.EnableMap(false);
        f.Frames(1);
        // The played level and the level to open next are set before the state changes, because
        // the map acts on them when it is shown.
        LevelManager.openingCloud = played;
        f.Session.focusToCloud = focus;
        // Taken just before the map is shown, so that a caller can measure how long the map waits
        // before it acts.
        long shown = f.Engine.Clock.RealTicks;
        f.Session.gameStatus = GameState.Map;
        return shown;
    }

    [Fact]
    public void The_next_level_button_opens_the_next_start_popup_after_the_map_shows_without_asking_for_a_rating()
    {
        var f = MapFixture.Open(6);
        long shown = ReturnToMap(f, played: 5, focus: 6);
        Assert.True(f.Map.gameObject.activeSelf);

        // The select sound marks the moment the map chooses the level by itself; the clock is read
        // right after it to measure the delay.
        f.Engine.RunUntil(() => BoardFixture.Sounds.CountOf(SoundNames.CloudSelect) > 0, 60);
        Assert.Equal(LevelScrollView.SHOW_DELAY_SECONDS, GameClock.ToSeconds(f.Engine.Clock.RealTicks - shown), 2);
        // The request is used up once followed, so it cannot open the same level again.
        Assert.Equal(0, f.Session.focusToCloud);

        f.Seconds(LevelScrollView.MARKER_MOVE_SECONDS + 0.05f);
        Assert.Equal("start", f.Opened.Last());
        Assert.Equal(6, LevelManager.openingCloud);
        Assert.DoesNotContain("confirm_rate", f.Opened);

        // Shown again without a level to open: the rating question comes instead.
        ReturnToMap(f, played: 5, focus: 0);
        f.Seconds(0.3f);
        Assert.Equal("confirm_rate", f.Opened.Last());
    }

    [Fact]
    public void The_next_level_on_the_next_page_brings_that_page_into_view()
    {
        // The marker starts on level 10, the last of page 1, while level 11 is the first of page
        // 2, so opening it must also turn the page.
        var f = MapFixture.Open(11, lastCloud: 10);
        Assert.Equal(1, f.Map.currentPageNumber);
        ReturnToMap(f, played: 10, focus: 11);
        f.Seconds(1f);
        Assert.Equal(2, f.Map.currentPageNumber);
        Assert.Equal("start", f.Opened.Last());
        Assert.Equal(11, LevelManager.openingCloud);
    }

    [Theory]
    [InlineData(1280, 800)]   // 16:10
    [InlineData(2560, 1280)]  // 2:1
    [InlineData(1600, 1200)]  // 4:3
    [InlineData(1920, 1280)]  // 3:2, the reference
    public void The_first_and_last_buttons_and_the_road_keep_clear_of_the_screen_edges(int width, int height)
    {
        var f = MapFixture.Open(1, width: width, height: height);
        // At a width of 1280 this is 32 pixels.
        float gap = 0.025f * width; // screen pixels between an edge and the nearest badge or road
        // Half a badge, turned from canvas units into screen pixels so that it can be added to the
        // gap.
        float badge = LevelMapBuilder.BadgeSize / 2 * f.Canvas.ScaleFactor;

        foreach (int level in new[] { 1, 10 })
        {
            float x = f.ScreenOf(f.CanvasPointOf(f.Cloud(level).transform)).X;
            // Positions are button centres, so half a badge is added to the gap on both sides to
            // keep the rim clear as well.
            Assert.InRange(x, gap + badge, width - gap - badge);
        }
        var road = f.Map.listPage[0].Find("Scenery/Road") ?? throw new InvalidOperationException("page 1 has no road");
        var shapes = road.gameObject.GetComponentsInChildren<ShapeRenderer>();
        // An empty road would make the loop below pass without checking anything.
        Assert.NotEmpty(shapes);
        foreach (var shape in shapes)
        {
            var at = f.CanvasPointOf(shape.transform);
            // A segment's far end, a joint's or dot's rim: whatever of the road is painted.
            foreach (var edge in new[] { at + shape.lineEnd, at - new Vector2(Math.Max(shape.size.X, shape.radius) / 2, 0), at + new Vector2(Math.Max(shape.size.X, shape.radius) / 2, 0) })
                Assert.InRange(f.ScreenOf(edge).X, gap, width - gap);
        }
    }

    [Theory]
    [InlineData(2560, 1280, 2560f)] // 2:1
    [InlineData(1600, 1200, 1920f)] // 4:3
    public void Pages_are_one_expanded_screen_wide_and_only_visible_ones_are_laid_out(int width, int height, float pageWidth)
    {
        // Frontier 25 gives four pages and shows page 3, so page 1 is the one left hidden.
        var f = MapFixture.Open(25, width: width, height: height);
        // The canvas keeps at least the 1920 by 1280 reference and grows along the longer side:
        // 2:1 becomes 1280 * 2 = 2560 wide, while 4:3 stays 1920 wide and gains height.
        Assert.Equal(pageWidth, Device.expandedWidth);
        Assert.Equal(3, f.Map.currentPageNumber);
        // Centres of three slots side by side; for a width of 2560 they are 1280, 3840 and 6400. A
        // hidden page takes no slot, so pages 2, 3 and 4 fill them here.
        var laidOut = new[] { 0.5f, 1.5f, 2.5f }.Select(k => k * pageWidth);
        Assert.False(f.Map.listPage[0].gameObject.activeSelf);
        Assert.Equal(laidOut, f.Map.listPage.Skip(1).Select(p => p.localPosition.X));
        // Moving the strip left by 1.5 widths puts the middle slot, now page 3, in the centre of
        // the screen.
        Assert.Equal(-1.5f * pageWidth, f.Map.horizLayout.localPosition.X);

        f.Map.goToPage(2);
        f.Settle();
        Assert.Equal(new[] { true, true, true, false }, f.Map.listPage.Select(p => p.gameObject.activeSelf));
        Assert.Equal(laidOut, f.Map.listPage.Take(3).Select(p => p.localPosition.X));
        // The strip ends at the same offset as before, because pages 1, 2 and 3 now fill the slots
        // and page 2 has become the middle one.
        Assert.Equal(-1.5f * pageWidth, f.Map.horizLayout.localPosition.X);
        Assert.Equal(0, f.CanvasPointOf(f.Map.listPage[1]).X, 2);
    }

    /// <summary>
    /// A world spans 20 levels, so the picture's number is (level - 1) / 20 in whole numbers, at
    /// most 5: level 20 gives 0, 21 gives 1, and 200 would give 9 but stays at 5.
    /// </summary>
    [Theory]
    [InlineData(1, "background_0")]
    [InlineData(20, "background_0")]
    [InlineData(21, "background_1")]
    [InlineData(40, "background_1")]
    [InlineData(41, "background_2")]
    [InlineData(61, "background_3")]
    [InlineData(101, "background_5")]
    [InlineData(120, "background_5")]
    [InlineData(200, "background_5")] // beyond the worlds: the last one
    public void The_board_backdrop_follows_the_world_of_the_level(int level, string picture)
    {
        var f = MapFixture.Open(1);
        var backdrop = f.Session.Level.transform.Find("Backdrop")!.gameObject;
        // The level is set before the board is activated, since activation is the step after which
        // the picture must fit.
        f.Session.currentLevel = level;
        f.Session.Level.SetActive(true);
        Assert.Equal(picture, backdrop.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Theory]
    [InlineData(1920, 1280)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1280)]
    public void The_music_and_sound_switches_sit_clear_of_the_bar_and_the_road_and_flip_their_settings(int width, int height)
    {
        var f = MapFixture.Open(5, width: width, height: height);
        var switches = new[] { f.Map.buttonMusic, f.Map.buttonSound };
        // Boxes the switches must avoid, each as a centre and half its size in canvas units; the
        // gem counter, for one, covers 470 by 110.
        var taken = new List<(string what, Vector2 centre, Vector2 half)>
        {
            ("the gem counter", f.CanvasPointOf(f.Map.transform.Find("Gems")!), new Vector2(235, 55)),
            ("the lives counter", f.CanvasPointOf(f.Map.transform.Find("Lives")!), new Vector2(235, 55)),
            ("the title", f.CanvasPointOf(f.Map.textTitle.transform), new Vector2(230, 52)),
            ("the player's marker", f.CanvasPointOf(f.Map.campaignAvatar), new Vector2(60, 60)),
        };
        for (int level = 1; level <= 10; level++)
            taken.Add(($"level {level}", f.CanvasPointOf(f.Cloud(level).transform), new Vector2(LevelMapBuilder.BadgeSize / 2)));
        var half = f.Canvas.VisibleSize / 2;
        foreach (var button in switches)
        {
            // A switch is treated as a square reaching 60 units from its centre, so its centre
            // must stay that far inside the visible edges.
            var at = f.CanvasPointOf(button.transform);
            Assert.InRange(at.X, -half.X + 60, half.X - 60);
            Assert.InRange(at.Y, -half.Y + 60, half.Y - 60);
            foreach (var (what, centre, extent) in taken)
            {
                // Two boxes are apart as soon as their centres are far enough from each other on
                // one axis. For the gem counter that is 60 + 235 = 295 across or 60 + 55 = 115 up
                // or down.
                bool apart = MathF.Abs(at.X - centre.X) >= 60 + extent.X || MathF.Abs(at.Y - centre.Y) >= 60 + extent.Y;
                Assert.True(apart, $"{button.gameObject.name} at {at} overlaps {what} at {centre}");
            }
        }
        // Twice 60 units between the centres, so the two switches stand side by side without
        // overlapping.
        Assert.True(MathF.Abs(f.CanvasPointOf(switches[0].transform).X - f.CanvasPointOf(switches[1].transform).X) >= 120);

        var slash = f.Map.buttonSound.GetComponent<SpriteSwapper>()!.offMark!;
        // One click must turn the sound off, so this relies on both switches being on when the map
        // opens.
        f.Click(f.Map.buttonSound.transform);
        Assert.Equal(0f, SoundSettings.Sound);
        Assert.True(slash.activeSelf);
        f.Click(f.Map.buttonMusic.transform);
        Assert.False(SoundSettings.MusicOn);
        Assert.True(f.Map.buttonMusic.GetComponent<SpriteSwapper>()!.offMark!.activeSelf);
        // Neither click may have reached a level or another button that opens something.
        Assert.Empty(f.Opened);
    }
}
