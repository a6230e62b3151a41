/*
 * Plays out the popups around a level (start, intro, pause, out of moves, win and lose) together
 * with the ads and the challenge record tied to a level's end. A test builds a board with Game(),
 * sets the session's limit, score, stars or state, and lets the change of state or a click open
 * the popup. It then advances the engine's clock and reads the popup and the stored gems, lives
 * and progress. Score, challenge data and language are static, so a test sets them after Game()
 * and before the popup that reads them opens.
 */
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

public sealed class LevelPopupTests : IDisposable
{
    /// <summary>
    /// Null until the test calls Game(); xUnit makes a new instance per test case, so no board is
    /// carried from one case to the next.
    /// </summary>
    PopupBoard _game = null!;

    /// <summary>
    /// Remembers the board so that Dispose can release it. Only the latest one is kept, so call
    /// this once per test.
    /// </summary>
    PopupBoard Game(BoardFixture.Rules? rules = null) => _game = new PopupBoard(rules);

    /// <summary>
    /// xUnit calls this after each test case, failed ones included. The null check covers a test
    /// that ends before it has built a board.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    // ---- Winning: progress, gems and the badge ------------------------------------------------

    public static IEnumerable<object[]> WinCases =>
    [
        // case, frontier, stored score, stored stars, new score, new stars -> gems, frontier, stored score, stored stars, badge
        ["first win of the frontier level", 1, 0, 0, 1500, 2, 5, 2, 1500, 2, true],
        ["replay with more stars", 2, 1000, 1, 1200, 3, 0, 2, 1200, 3, false],
        ["replay with fewer stars, higher score", 2, 1000, 3, 2000, 2, 0, 2, 2000, 2, false],
        ["replay with a lower score", 2, 3000, 2, 2000, 3, 0, 2, 3000, 2, false],
    ];

    /// <summary>
    /// The level played is level 1, so frontier 1 means a first win, which pays 5 gems and moves
    /// the frontier to 2; with frontier 2 it is a replay and pays nothing. Score and stars are
    /// stored as a pair, decided by the score alone: 2000 with 2 stars replaces 1000 with 3, while
    /// 2000 with 3 stars leaves 3000 with 2 in place.
    /// </summary>
    [Theory]
    [MemberData(nameof(WinCases))]
    public void A_win_stores_progress_and_the_win_popup_shows_the_badge_only_on_the_first_win_of_the_frontier(
        string _, int frontier, int storedScore, int storedStars, int score, int stars,
        int gems, int newFrontier, int keptScore, int keptStars, bool badge)
    {
        // A file may not give a limit of 0; the moves are used up once the level is open, so none turn into bonus pieces.
        var game = Game(new BoardFixture.Rules { Limit = 1, Stars = new[] { 10, 20, 30 } });
        game.session.Limit = 0;
        GameProgress.setHighestCloudNormalToLocal(frontier);
        GameProgress.setCloudRecordToLocal(1, storedScore, storedStars);
        // Level 1 is the only level with a record here, so the total starts out equal to its
        // stars.
        GameProgress.setTotalStarsToLocal(storedStars);
        var s = game.session;
        LevelManager.Score = score;
        s.stars = stars;

        // Starts at the animations before the win rather than at Win itself, so the session has to
        // reach Win by its own steps. The bound on the wait makes a sequence that gets stuck fail
        // instead of running forever.
        s.gameStatus = GameState.PreWinAnimations;
        Assert.True(game.engine.RunUntil(() => s.gameStatus == GameState.Win, 60 * 30));
        var win = game.Only<PopupWin>();
        game.engine.Advance(0.1f);

        Assert.Equal(badge, win.gemReward.activeSelf);
        Assert.Equal(gems, GemHelper.getCurrentGems());
        Assert.Equal(newFrontier, GameProgress.getHighestCloudNormal());
        Assert.Equal(keptScore, GameProgress.getCloudScore(1));
        Assert.Equal(keptStars, GameProgress.getCloudStars(1));
        // The total is compared apart from the record and does not fall: in the third case the
        // record goes down to 2 stars while the total stays 3.
        Assert.Equal(Math.Max(storedStars, stars), GameProgress.getTotalStars());
    }

    [Fact]
    public void The_win_popup_counts_its_stars_half_a_second_apart_and_ignores_the_back_key()
    {
        var game = Game();
        game.session.stars = 2;
        game.session.gameStatus = GameState.Win;
        var win = game.Only<PopupWin>();
        // The clock reads 0.4, 0.6, 1.1 and 2.1 s at the four checks. Stars due at 0.5 and 1.0 s
        // give 0, 1, 2 and again 2, since the session earned only two.
        game.engine.Advance(0.4f);
        Assert.Equal(0, win.starCounter.shown);
        game.engine.Advance(0.2f);
        Assert.Equal(1, win.starCounter.shown);
        game.engine.Advance(0.5f);
        Assert.Equal(2, win.starCounter.shown);
        game.engine.Advance(1f);
        Assert.Equal(2, win.starCounter.shown);

        game.PressBack();
        game.engine.Advance(1f);
        Assert.Same(win, game.Only<PopupWin>());

        // The button is the way out: half a second later the popup has gone and the session is
        // back on the map.
        game.Click(win.buttonNext);
        game.engine.Advance(0.5f);
        Assert.Empty(game.Shown<PopupWin>());
        Assert.Equal(GameState.Map, game.session.gameStatus);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_win_popups_stars_fly_in_and_land_with_their_sound_and_sparks_while_the_score_counts_up(bool reduceMotion)
    {
        var game = Game();
        if (reduceMotion) MotionSettings.SetReduceMotion(true);
        // Stars and score must be in place before the state changes, because setting Win opens the
        // popup at once, as the lookup right after it shows.
        game.session.stars = 2;
        LevelManager.Score = 12450;
        game.session.gameStatus = GameState.Win;
        var win = game.Only<PopupWin>();
        var star = win.starCounter.stars[0].transform;
        // Taken before any time passes, while the star still rests in its place; later positions
        // are measured against it.
        var slot = star.localPosition;
        int StarSounds() => BoardFixture.Sounds.CountOf(SoundNames.Star1);

        game.engine.Advance(0.3f);
        Assert.InRange(win.shownScore, 1, 12449); // counting
        // Together with the 0.3 s above this stops 0.1 s after the first star is due, so a flying
        // star has only just set off.
        game.engine.Advance(PopupWin.STAR_INTERVAL - 0.3f + 0.1f);
        Assert.Equal(1, win.starCounter.shown);
        if (reduceMotion)
        {
            // With reduced motion the star appears in its place and its sound comes straight away,
            // without waiting for a flight.
            Assert.Equal(slot, star.localPosition);
            Assert.Equal(1, StarSounds());
        }
        else
        {
            // Mid-flight: above its place, coming down; its sound waits for the landing.
            Assert.Equal(0, win.starFlying);
            // A margin of 50 tells a star really on its way from one that is merely a rounding
            // error off its place.
            Assert.True(star.localPosition.Y > slot.Y + 50, $"the star is at {star.localPosition}, its place {slot}");
            Assert.Equal(0, StarSounds());
        }
        game.engine.Advance(PopupWin.FLY_SECONDS);
        Assert.Equal(slot, star.localPosition);
        // Still one sound, because the second star is not due until twice STAR_INTERVAL. With
        // reduced motion that holds only while FLY_SECONDS plus the 0.1 s above stays below
        // STAR_INTERVAL, so lengthening the flight can break this line.
        Assert.Equal(1, StarSounds());
        // Sparks must be alive after a landing and absent with reduced motion; the equality covers
        // both cases.
        Assert.Equal(reduceMotion, win.sparks.AliveCount == 0);

        // By now more than the whole counting time has passed, so the count must have stopped
        // exactly on the score and not beyond it.
        game.engine.Advance(PopupWin.COUNT_SCORE_SECONDS);
        Assert.Equal(12450, win.shownScore);
        Assert.Equal("Score: 12,450", win.textScore.text);
        Assert.Equal(2, win.starCounter.shown);
    }

    [Theory]
    [InlineData(1, true)]   // the first win of the frontier level: the gem badge stands between the target and the buttons
    [InlineData(2, false)]  // a replay: no badge, and no empty band where it would be
    public void The_win_card_closes_up_round_its_content_with_or_without_the_gem_badge(int frontier, bool badge)
    {
        var game = Game();
        GameProgress.setHighestCloudNormalToLocal(frontier);
        game.session.stars = 1;
        game.session.gameStatus = GameState.Win;
        var win = game.Only<PopupWin>();
        game.engine.Advance(0.6f);
        Assert.Equal(badge, win.gemReward.activeSelf);

        var card = EndPanel.Content(win);
        // A position is the middle of a shape, so half its height is taken off to get the lower
        // edge. The edges can be compared only because badge, target box and buttons are all
        // placed relative to the same card.
        float Bottom(Transform t, float height) => t.localPosition.Y - height / 2;
        var well = card.Find("Target")!;
        // The lowest thing above the buttons is the badge when it shows and otherwise the target
        // box. Measuring from whichever it is makes the gap check fail if the badge's space stays
        // open on a replay.
        float above = badge ? Bottom(win.gemReward.transform, 104) : Bottom(well, well.gameObject.GetComponent<ShapeRenderer>()!.size.Y);
        float buttonsTop = win.buttonNext.transform.localPosition.Y + PopupLook.ButtonHeight / 2;
        Assert.InRange(above - buttonsTop, 20, 60);

        var rim = win.panel.Find("Rim")!.gameObject.GetComponent<ShapeRenderer>()!;
        // The rim is the card's outline, so its height gives the outer edge from which the margin
        // under the buttons is measured.
        float cardBottom = win.panel.localPosition.Y - rim.size.Y / 2;
        float buttonsBottom = win.buttonNext.transform.localPosition.Y - PopupLook.ButtonHeight / 2;
        Assert.InRange(buttonsBottom - cardBottom, 70, 100);
        // The card stays in the middle of the screen, its title ribbon on its top edge.
        Assert.Equal(0, card.localPosition.Y + win.panel.localPosition.Y, 3);
        // The ribbon's middle lies 6 below the rim's top edge, compared to three decimals. It has
        // to move with the rim when the card changes height.
        Assert.Equal(card.Find("Ribbon")!.localPosition.Y + 6, win.panel.localPosition.Y + rim.size.Y / 2, 3);
    }

    // ---- Running out of the limit ------------------------------------------------------------

    [Theory]
    [InlineData(LIMIT.MOVES, 5)]
    [InlineData(LIMIT.TIME, 30)]
    public void A_gem_continue_takes_the_price_adds_moves_or_seconds_and_play_goes_on(LIMIT limit, int added)
    {
        // Star scores this high keep the first star out of reach, so a chance match on the board
        // cannot earn it while the limit runs out.
        var game = Game(new BoardFixture.Rules { LimitType = limit, Limit = 10, Stars = new[] { 100000, 100001, 100002 } });
        GemHelper.setGemsToLocal(20);
        var banner = game.RunOutOfLimit();
        Assert.Equal(game.session.FailedCost.ToString(), banner.textPrice.text);
        // State 1 of the sticker stands for moves, the other state for time.
        Assert.Equal(limit == LIMIT.TIME, !banner.stickerLimit.isState1());

        game.Click(banner.buttonContinue);

        // The limit had run down to 0, so what remains is exactly what was added: 5 moves or 30
        // seconds.
        Assert.Equal(added, game.session.Limit);
        Assert.Equal(GameState.Playing, game.session.gameStatus);
        Assert.Equal(20 - game.session.FailedCost, GemHelper.getCurrentGems());
        // The extra second gives a leftover banner or a late lose popup time to show itself.
        game.engine.Advance(1f);
        Assert.Empty(game.Shown<PreFailed>());
        Assert.Empty(game.Shown<PopupLose>());
    }

    /// <summary>
    /// A score level has the star as its one goal. A blocks level lists the blocks as well, so its
    /// second row is active.
    /// </summary>
    [Theory]
    [InlineData(Target.SCORE, 1)]
    [InlineData(Target.BLOCKS, 2)]
    public void The_out_of_moves_banner_fits_its_box_to_its_goal_lines_and_centres_them(Target mode, int goals)
    {
        var game = Game(new BoardFixture.Rules { Mode = mode, Stars = new[] { 100000, 100001, 100002 } });
        var banner = game.RunOutOfLimit();
        var well = banner.targetsWell;
        // Each entry holds a row's middle and its height, from top to bottom; the checks below
        // rely on that order.
        var rows = new List<(float y, float height)> { (banner.target1.transform.localPosition.Y, PreFailed.GoalRow) };
        if (banner.target2.activeSelf) rows.Add((banner.target2.transform.localPosition.Y, PreFailed.GoalRow));
        Assert.Equal(goals, rows.Count);
        // The first star is not reached, so the banner says how many points are missing below the goals.
        Assert.NotEmpty(banner.textMissing.text);
        // The missing text may hold several lines, one for each thing missing, so its height grows
        // with the line count.
        rows.Add((banner.textMissing.transform.localPosition.Y, banner.textMissing.text.Split('\n').Length * PreFailed.MissingRow));

        float top = rows.Max(r => r.y + r.height / 2), bottom = rows.Min(r => r.y - r.height / 2);
        // The rows follow one another from the top without overlapping, their block sits in the box's middle,
        // and the box is no taller than the rows and its margins.
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i].y < rows[i - 1].y, $"row {i} is not below row {i - 1}");
        // A precision of 0 compares whole units, so layout rounding does not fail the test.
        Assert.Equal(0, (top + bottom) / 2, 0);
        // The margin counts twice, above and below the rows: rows reaching from 60 down to -60
        // need a box of 120 plus two margins.
        Assert.Equal(top - bottom + 2 * PreFailed.WellMargin, well.size.Y, 0);
        Assert.Equal(banner.target1.transform.localPosition.Y, banner.checker1.transform.localPosition.Y);
    }

    [Fact]
    public void A_gem_continue_with_too_few_gems_opens_the_gem_shop_and_the_banner_keeps_waiting()
    {
        var game = Game();
        // One gem short of the price, the closest case that must still be refused.
        GemHelper.setGemsToLocal(game.session.FailedCost - 1);
        var banner = game.RunOutOfLimit();
        game.Click(banner.buttonContinue);
        game.engine.Advance(2f);
        Assert.Single(game.Shown<PopupMoreGems>());
        Assert.True(banner.isWaitingForContinue);
        // A refused continue takes no gems, and the session stays in PreFailed so that the player
        // can come back from the shop and try again.
        Assert.Equal(game.session.FailedCost - 1, GemHelper.getCurrentGems());
        Assert.Equal(GameState.PreFailed, game.session.gameStatus);
    }

    /// <summary>Every collect target done, but the first star's score not reached: the end popups say what is missing.</summary>
    [Theory]
    [InlineData("en", 960, "Only 240 points to go")]
    [InlineData("en", 1199, "Only 1 point to go")]
    [InlineData("de", 960, "Nur noch 240 Punkte")]
    public void Out_of_moves_with_the_targets_done_says_how_many_points_are_missing(string language, int score, string missing)
    {
        // The missing points are the first star's 1200 less the score: 960 leaves 240, and 1199
        // leaves 1, which needs the singular wording. The extra lines ask for three of one item.
        var game = Game(new BoardFixture.Rules
        {
            Mode = Target.COLLECT, Stars = new[] { 1200, 2000, 3000 }, ExtraLines = "COLLECT COUNT 3/0\nCOLLECT ITEMS 1/0",
        });
        Localization.SetLanguage(language);
        try
        {
            // This array counts what is still to be collected, so 0 marks the target as done.
            game.session.ingrCountTarget[0] = 0;
            LevelManager.Score = score;

            var banner = game.RunOutOfLimit();
            Assert.False(banner.checker1.isState1());   // the pieces are collected
            Assert.True(banner.checker2.isState1());    // the first star is not earned
            Assert.Equal(missing, banner.textMissing.text);

            game.Click(banner.buttonGiveUp);
            // LEAVE_SECONDS is the time the banner takes to go; the lose popup is looked up just
            // after it and must carry the same sentence.
            game.engine.Advance(PreFailed.LEAVE_SECONDS + 0.1f);
            var lose = game.Only<PopupLose>();
            Assert.Equal(missing, lose.textMissing.text);
        }
        finally
        {
            // The language is shared by all tests, so it is put back even when an assertion above
            // fails; otherwise later tests would read German texts.
            Localization.SetLanguage("en");
        }
    }

    [Fact]
    public void Out_of_moves_with_blocks_and_points_missing_names_both()
    {
        var game = Game(new BoardFixture.Rules { Mode = Target.BLOCKS, Stars = new[] { 1000, 2000, 3000 } });
        // Set directly instead of through the board: 3 blocks are left, and 1000 - 400 leaves 600
        // points. The blocks are named first, each shortfall on a line of its own.
        game.session.targetBlocks = 3;
        LevelManager.Score = 400;

        var banner = game.RunOutOfLimit();

        Assert.Equal("Only 3 blocks to go\nOnly 600 points to go", banner.textMissing.text);
    }

    [Fact]
    public void Giving_up_lets_the_banner_leave_and_the_level_is_lost_for_a_life()
    {
        var game = Game();
        var banner = game.RunOutOfLimit();
        game.PressBack(); // ignored while the banner is up
        Assert.True(banner.isWaitingForContinue);

        game.Click(banner.buttonGiveUp);
        game.engine.Advance(PreFailed.LEAVE_SECONDS + 0.1f);
        Assert.Equal(GameState.GameOver, game.session.gameStatus);
        Assert.Empty(game.Shown<PreFailed>());
        Assert.Single(game.Shown<PopupLose>());
        // A new game starts with five lives, so 4 means that giving up cost exactly one.
        Assert.Equal(4, LifeHelper.getCurrentWholeLives());
    }

    [Fact]
    public void An_ad_continue_is_offered_once_per_level_until_a_gem_continue_resets_the_mark()
    {
        var game = Game();
        game.ads.rewardedReady = true;
        GemHelper.setGemsToLocal(100);
        // The level number that the ad mark is compared with. It must be set before the first
        // banner, since watching the ad copies it into lastLevelWatchAd.
        LevelManager.openingCloud = 12;

        var banner = game.RunOutOfLimit();
        Assert.True(banner.buttonAd.gameObject.activeSelf);
        game.Click(banner.buttonAd);
        // The ad button asks first; the ad is shown only after the question is confirmed.
        game.ConfirmDialog();
        Assert.Equal(1, game.ads.rewardedShown);
        Assert.Equal(12, PreFailed.lastLevelWatchAd);
        Assert.Equal(GameState.Playing, game.session.gameStatus);
        game.engine.Advance(1f);

        banner = game.RunOutOfLimit();
        Assert.False(banner.buttonAd.gameObject.activeSelf); // used on level 12 already
        game.Click(banner.buttonContinue);
        // Paying with gems sets the mark back to 0, which no longer matches level 12, so the next
        // banner offers the ad again.
        Assert.Equal(0, PreFailed.lastLevelWatchAd);
        game.engine.Advance(1f);

        banner = game.RunOutOfLimit();
        Assert.True(banner.buttonAd.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, true)]   // no ad ready: no button
    [InlineData(true, false)]   // ready but skipped: the offer stays
    public void Without_a_ready_or_watched_ad_nothing_changes(bool ready, bool expectHidden)
    {
        var game = Game();
        game.ads.rewardedReady = ready;
        // The ad can be shown but gives no reward, as when the player closes it early.
        game.ads.rewardEarned = false;
        var banner = game.RunOutOfLimit();
        Assert.Equal(expectHidden, !banner.buttonAd.gameObject.activeSelf);
        if (ready)
        {
            game.Click(banner.buttonAd);
            game.ConfirmDialog();
        }
        // Holds for both cases: the limit is still 0, the banner waits, and no mark is set, so the
        // level's ad offer is not used up.
        Assert.True(banner.isWaitingForContinue);
        Assert.Equal(0, game.session.Limit);
        Assert.Equal(0, PreFailed.lastLevelWatchAd);
    }

    // ---- Interstitials ------------------------------------------------------------------------

    [Fact]
    public void No_interstitial_in_the_first_100_seconds_then_at_most_one_per_100_seconds()
    {
        var game = Game();
        game.ads.interstitialReady = true;
        int finished = 0;
        // The callback is what lets the level end. Counting its calls shows whether the end came
        // at once or was held back by an ad.
        void EndLevel() => game.session.showInterstitialAds(() => finished++);

        // Building the board may already have used some time, so the clock is moved to 99 s
        // instead of by 99 s.
        game.engine.Advance(99f - Time.time);
        EndLevel();
        Assert.Equal((0, 1), (game.ads.interstitialsShown, finished));

        game.engine.Advance(2f); // 101 s into the run
        EndLevel();
        Assert.Equal((1, 1), (game.ads.interstitialsShown, finished)); // the level ends when the ad closes
        game.ads.closeInterstitial!();
        game.ads.closeInterstitial!(); // a second report of the same close changes nothing
        Assert.Equal(2, finished);

        // 161 s into the run and 60 s after the ad: too soon for another, so the callback runs at
        // once and the count goes from 2 to 3.
        game.engine.Advance(60f);
        EndLevel();
        Assert.Equal((1, 3), (game.ads.interstitialsShown, finished));

        // 201 s, a full 100 s after the ad shown at 101 s, so the second one is due.
        game.engine.Advance(40f);
        EndLevel();
        Assert.Equal(2, game.ads.interstitialsShown);

        game.ads.interstitialReady = false;
        game.engine.Advance(200f);
        EndLevel();
        Assert.Equal((2, 4), (game.ads.interstitialsShown, finished)); // the ad at 201 s is still open; none ready now: at once
    }

    [Theory]
    [InlineData(10f, false, 0)]   // within 30 s of the last ad: no loading
    [InlineData(31f, false, 1)]
    [InlineData(31f, true, 0)]    // one is ready already
    public void An_interstitial_is_loaded_at_the_start_of_the_win_only_when_due_and_missing(float sinceLast, bool ready, int loads)
    {
        var game = Game();
        // Moves the clock well past the start of the run, so that the time of the last ad set
        // below is a positive one and only the distance to it decides.
        game.engine.Advance(200f);
        LevelManager.timeOfLastAd = Time.time - sinceLast;
        game.ads.interstitialReady = ready;
        game.session.checkToLoadInterstitialAd();
        Assert.Equal(loads, game.ads.interstitialsLoaded);
    }

    // ---- The challenge's record ---------------------------------------------------------------

    [Theory]
    [InlineData(ChallengeLimitType.Score, 120, 95, 95)]
    [InlineData(ChallengeLimitType.Score, 120, 130, 120)]
    [InlineData(ChallengeLimitType.Score, 0, 130, 130)]    // no record yet
    [InlineData(ChallengeLimitType.Score, 0, 0, 0)]        // no time used: no result
    [InlineData(ChallengeLimitType.Time, 5000, 5400, 5400)]
    [InlineData(ChallengeLimitType.Time, 5000, 4000, 5000)]
    public void A_challenge_result_replaces_the_record_only_when_it_is_better(ChallengeLimitType type, int record, int result, int expected)
    {
        // The limit type turns the comparison round. With a score to reach, the result is the time
        // used and less is better: 95 replaces 120, 130 does not. With a time limit the result is
        // the score and more is better: 5400 replaces 5000. A time of 0 is never a record, and a
        // stored 0 means none has been set.
        var game = Game();
        var saved = ChallengeScene.challengeData;
        ChallengeScene.challengeData = new ChallengeData { cid = 12, limitType = type, myRecord = record, season = 3 };
        // The result is read from the limit when a score is the goal and from the score when time
        // is the goal, so each case fills the one that counts.
        if (type == ChallengeLimitType.Score) game.session.Limit = result;
        else LevelManager.Score = result;

        game.session.handleChallengeRecord();

        Assert.Equal(expected, ChallengeScene.challengeData.myRecord);
        // A new record shows in the stored leaderboard at once; an old one leaves it alone.
        var stored = ChallengeHelper.getCachedChallengeData();
        // A new game has no cached leaderboard, so an unchanged record must leave it null, while a
        // changed one must leave exactly one entry holding the new value.
        Assert.Equal(expected != record ? expected : null, stored?.records?.Single().score);
        ChallengeScene.challengeData = saved;
    }

    // ---- Start, pause, lose --------------------------------------------------------------------

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.9f, false)]
    public void The_start_popup_plays_with_a_whole_life_and_otherwise_offers_lives(float lives, bool plays)
    {
        var game = Game();
        game.session.gameStatus = GameState.Map;
        // Only whole lives count: 0.9 is a life still growing back and does not start a level.
        LifeHelper.setLivesToLocal(lives);
        game.session.openLevelStart(1);
        var start = game.Only<PopupStartGame>();
        game.Settle();
        Assert.True(start.textTargetScore.gameObject.activeInHierarchy);
        Assert.NotNull(start.boosterSlot);

        game.Click(start.buttonPlay);
        // One flag covers both outcomes. Either the popup closes and the level is prepared, or it
        // stays open on the map with the offer of lives added.
        Assert.Equal(plays, start.isClosing);
        Assert.Equal(plays ? GameState.PrepareGame : GameState.Map, game.session.gameStatus);
        Assert.Equal(!plays, game.Shown<PopupMoreLives>().Any());
    }

    [Theory]
    [InlineData(LIMIT.MOVES, 17, "icon_moves", "17")]
    [InlineData(LIMIT.TIME, 75, "icon_clock", "01:15")]
    public void The_pause_menu_shows_what_is_left_of_the_limit_beside_its_picture(LIMIT limit, int left, string picture, string text)
    {
        // The level starts with 3 more than is left, so a menu showing the level's own limit
        // instead of the remaining one would fail. Time is shown as minutes and seconds: 75
        // becomes 01:15.
        var game = Game(new BoardFixture.Rules { LimitType = limit, Limit = left + 3 });
        game.session.Limit = left;
        game.session.pauseGame();
        var menu = game.Only<MenuPause>();
        game.Settle();

        Assert.Equal(picture, menu.iconLimit.sprite);
        Assert.True(menu.textLimit.gameObject.activeInHierarchy);
        Assert.Equal(text, menu.textLimit.text);
        // Side by side, not one over the other.
        Assert.True(menu.textLimit.transform.localPosition.X - menu.iconLimit.transform.localPosition.X >= menu.iconLimit.size.X / 2 + 20);
    }

    [Fact]
    public void The_pause_menu_pauses_and_its_ways_out_set_the_next_state()
    {
        var game = Game();
        game.session.pauseGame();
        var menu = game.Only<MenuPause>();
        Assert.Equal(GameState.Pause, game.session.gameStatus);
        game.Settle();

        game.PressBack();
        Assert.True(menu.isClosing);
        Assert.Equal(GameState.Playing, game.session.gameStatus);
        // Lets the closing menu go away first, so that the next lookup finds just the new one.
        game.engine.Advance(0.6f);

        game.session.pauseGame();
        menu = game.Only<MenuPause>();
        game.Settle();
        game.Click(menu.buttonMap);
        game.ConfirmDialog();
        Assert.Equal(GameState.Map, game.session.gameStatus);
        Assert.Equal(4, LifeHelper.getCurrentWholeLives()); // leaving a level costs its life
    }

    /// <summary>
    /// The back key belongs to the topmost popup only. One press must close the question and not
    /// reach the menu beneath it.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_leave_level_question_answers_no_and_the_pause_menu_stays()
    {
        var game = Game();
        game.session.pauseGame();
        var menu = game.Only<MenuPause>();
        game.Settle();
        game.Click(menu.buttonMap);
        var question = game.Only<BasicDialog>();
        game.Settle();

        game.PressBack();
        Assert.True(question.isClosing);
        Assert.False(menu.isClosing);
        Assert.Equal(GameState.Pause, game.session.gameStatus);
        Assert.Equal(5, LifeHelper.getCurrentWholeLives());   // no life is taken for staying
        // The question has to finish closing before the next press can reach the menu.
        game.engine.Advance(0.6f);

        game.PressBack();                                    // and the next press resumes play
        Assert.True(menu.isClosing);
        Assert.Equal(GameState.Playing, game.session.gameStatus);
    }

    [Fact]
    public void Restarting_from_the_pause_menu_needs_a_life_and_costs_one()
    {
        var game = Game();
        // Half a life is not a whole one, so the restart is refused: the menu stays open and lives
        // are offered instead.
        LifeHelper.setLivesToLocal(0.5f);
        game.session.pauseGame();
        var menu = game.Only<MenuPause>();
        game.Settle();
        game.Click(menu.buttonRestart);
        Assert.False(menu.isClosing);
        Assert.Single(game.Shown<PopupMoreLives>());

        LifeHelper.setLivesToLocal(2f);
        // Called directly and not through the button, since the lives popup opened above has not
        // been closed.
        menu.restartGame();
        Assert.Equal(GameState.PrepareGame, game.session.gameStatus);
        // Two lives less the one for the restart.
        Assert.Equal(1, LifeHelper.getCurrentWholeLives());
    }

    [Fact]
    public void The_lose_popup_marks_what_was_reached_ignores_the_back_key_and_retries_with_a_life()
    {
        var game = Game(new BoardFixture.Rules { Mode = Target.BLOCKS, Stars = new[] { 10, 20, 30 } });
        // Blocks left and a star earned give the two marks opposite results, so mixing them up
        // would show. Both must be set before GameOver, which opens the popup.
        game.session.targetBlocks = 3;
        game.session.stars = 1;
        game.session.gameStatus = GameState.GameOver;
        var lose = game.Only<PopupLose>();
        game.Settle();
        Assert.False(lose.targetScore.activeSelf);
        Assert.False(lose.checkerStar.isState1());   // a star was earned
        Assert.True(lose.checkerCollect.isState1()); // blocks are left

        game.PressBack();
        game.engine.Advance(1f);
        Assert.Same(lose, game.Only<PopupLose>());

        // A new game has lives to spare, so the retry goes straight to preparing the level.
        game.Click(lose.buttonRepeat);
        game.engine.Advance(0.5f);
        Assert.Empty(game.Shown<PopupLose>());
        Assert.Equal(GameState.PrepareGame, game.session.gameStatus);
    }

    [Fact]
    public void The_intro_of_a_timed_level_with_two_collect_targets_of_one_colour_shows_one_summed_counter()
    {
        var game = Game(new BoardFixture.Rules { Mode = Target.COLLECT, LimitType = LIMIT.TIME, Limit = 60 });
        var s = game.session;
        // Both slots ask for the same item, 4 and 6 of it, so the intro must add them up to 10 in
        // the first counter and hide the second.
        s.collectItems[0] = s.collectItems[1] = CollectItems.Item2;
        s.ingrCountTarget[0] = 4;
        s.ingrCountTarget[1] = 6;
        var intro = s.Level.transform.Find("Canvas/PrePlay")!.gameObject;
        // The intro fills in its texts when it is activated, so the targets have to be set before
        // this line.
        intro.SetActive(true);
        var prePlay = intro.GetComponent<PrePlay>()!;
        var first = prePlay.ingrObject.transform.Find("Ingr1")!.gameObject;
        Assert.True(first.activeSelf);
        Assert.False(prePlay.ingrObject.transform.Find("Ingr2")!.gameObject.activeSelf);
        Assert.Equal("10", first.transform.Find("Count")!.gameObject.GetComponent<TextRenderer>()!.text);
        Assert.Equal(Localization.Get("target_text_collect") + " in " + s.Limit + " seconds", prePlay.textTargetDescription.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_intro_of_a_score_level_shows_the_stars_won_so_far_inside_its_goal_box(int won)
    {
        var game = Game(new BoardFixture.Rules { Stars = new[] { 10, 20, 30 } });
        var s = game.session;
        // With 0 stars no record is written, so that case also covers a level that has never been
        // won.
        if (won > 0) GameProgress.setCloudRecordToLocal(s.currentLevel, 100, won);
        var intro = s.Level.transform.Find("Canvas/PrePlay")!.gameObject;
        intro.SetActive(true);
        var prePlay = intro.GetComponent<PrePlay>()!;

        Assert.True(prePlay.scoreTargetObject.activeSelf);
        Assert.Equal(won, prePlay.scoreStars.shown);
        // Checks the pictures themselves as well as the counter, which could hold the right number
        // while the wrong stars are lit.
        Assert.Equal(won, prePlay.scoreStars.stars.Count(star => star.gameObject.activeSelf));
        var box = prePlay.card.Find("Panel/Inset")!;
        var boxSize = box.gameObject.GetComponent<ShapeRenderer>()!.size;
        foreach (var picture in prePlay.scoreTargetObject.transform.Find("Stars")!.children.Select(c => c.gameObject.GetComponent<SpriteRenderer>()!))
        {
            // The picture sits inside the target object, so both offsets are added, and the box's
            // own position is taken off to measure from the box's middle.
            float y = prePlay.scoreTargetObject.transform.localPosition.Y + picture.transform.localPosition.Y - box.localPosition.Y;
            // The distance from the middle plus half the picture must stay within half the box: a
            // picture 40 high at 30 reaches 50 and needs a box of at least 100.
            Assert.True(MathF.Abs(y) + picture.size.Y / 2 <= boxSize.Y / 2, $"{picture.gameObject.name} reaches {y} +- {picture.size.Y / 2} in a box of {boxSize.Y}");
        }
        float text = prePlay.textTargetDescription.transform.localPosition.Y - box.localPosition.Y;
        // The same check for the description, with the font size taken as the height of its one
        // line.
        Assert.True(MathF.Abs(text) + prePlay.textTargetDescription.fontSize / 2 <= boxSize.Y / 2);
    }
}
