/*
 * Drives the whole challenge scene on a virtual clock, with fake ads and a scripted server, and
 * checks what the player sees and what is stored or sent. ChallengeScreen sets the static state,
 * caches a season, builds the competition scene and waits for its screen. Tests then click, raise
 * events, let time pass and look up live components through Shown. Whatever the opening scene must
 * find goes into the constructor's device and server callbacks, while a later sign-in needs
 * updateUI or an event before the screen reflects it. Server answers must be queued before the
 * action that asks for them, or the request fails.
 */
using Glimmerpop.Ads;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Level;
using Xunit;
using static Glimmerpop.Tests.Challenge.ChallengeFixture;
using Glimmerpop.Tests.Platform.UI;

namespace Glimmerpop.Tests.Challenge;

/// <summary>
/// The "Challenge" scene as the player meets it, on the virtual clock: the screen over the level
/// session of competition mode, the overlay's popups, and a scripted server.
/// </summary>
sealed class ChallengeScreen : IDisposable
{
    public readonly Engine Engine;
    public readonly ManualWallClock Clock = new(ChallengeFixture.Start);
    public readonly ScriptedServer Server = new();
    public readonly FakeAds Ads = new();
    public readonly LevelManager Session;

    /// <summary>
    /// The order matters. The engine comes first, then the static services, then the two callbacks,
    /// so that gems, play counts, a sign-in and queued answers are in place before the scene is
    /// built. The season is cached after device has run and before the build, because the screen
    /// reads it while opening.
    /// </summary>
    public ChallengeScreen(ChallengeData season, Action? device = null, Action<ScriptedServer>? server = null)
    {
        Engine = BoardFixture.FreshGame(7);
        WallClock.Source = Clock;
        Localization.SetLanguage("en");
        AdManager.network = Ads;
        ChallengeClient.server = Server;
        GlimmerpopUser.main = null;
        device?.Invoke();
        server?.Invoke(Server);
        // remainingTime is in milliseconds and the helper takes seconds. Calling the helper
        // directly leaves out the 30 seconds that ChallengeClient.onCurrentSeason adds, so tests
        // near a time limit can count on the exact value they pass.
        ChallengeHelper.cacheRemainingTimeSeconds(season.remainingTime / 1000);
        ChallengeHelper.cacheChallengeDataWithRecord(season);
        ChallengeScene.challengeData = season;
        SoundBase.Create();
        MusicBase.Create();
        Session = GameSceneBuilder.Build(Engine, new GameSceneOptions { Mode = GameMode.Competition, HintSearch = false });
        // The engine steps here without the wall clock, so the wait uses up none of the season's
        // time. Only the Settle that follows takes 0.75 seconds from it.
        if (!Engine.RunUntil(() => Screen is { isActiveAndEnabled: true }, 600)) throw new InvalidOperationException("no challenge screen");
        Settle();
    }

    /// <summary>
    /// Null until the scene has made its screen, in spite of the "!"; the wait in the constructor
    /// relies on that and tests for it with a pattern.
    /// </summary>
    public ChallengeScene Screen => Shown<ChallengeScene>().FirstOrDefault()!;

    /// <summary>
    /// The signed-in user is static and would otherwise still be signed in for the next test. The
    /// clock, server and ads are static too, but the next ChallengeScreen replaces them.
    /// </summary>
    public void Dispose() => GlimmerpopUser.main = null;

    /// <summary>
    /// Runs afresh each time it is enumerated, so a kept result follows the scene as it changes.
    /// Objects already being destroyed are left out, but activity is not checked: a test that cares
    /// about hidden rows filters on activeInHierarchy itself.
    /// </summary>
    public IEnumerable<T> Shown<T>() where T : Behaviour =>
        Engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<T>()).Where(p => !p.gameObject.IsDestroying);

    public T Only<T>() where T : Behaviour => Assert.Single(Shown<T>());

    /// <summary>Lets time pass on the wall clock and the engine together.</summary>
    public void Pass(double seconds)
    {
        // Time moves in whole quarter seconds, so a length between them is rounded up: 0.3 takes
        // two slices and passes 0.5 seconds. The small margin guards against an extra slice when a
        // computed length lands a hair above a multiple.
        for (double passed = 0; passed < seconds - 1e-9; passed += 0.25)
        {
            // The wall clock moves first, so the frame that follows already sees the new time when
            // it works out the countdown.
            Clock.AdvanceSeconds(0.25);
            Engine.Step(0.25f);
        }
    }

    public void Settle() => Pass(0.75);

    public void Click(Behaviour target) => Engine.ClickOn(target.gameObject);

    public void SignIn() => SignInMe();

    /// <summary>The player as signed in, for a device set up before the scene is built.</summary>
    public static void SignInMe()
    {
        // The id "me" is what links the player to the rows made with Row("me", ...); rank, own row
        // and glowing tier all depend on that match. No event is raised and nothing is redrawn.
        GlimmerpopUser.initMainUser();
        GlimmerpopUser.main!.id = "me";
        GlimmerpopUser.main.providerId = GlimmerpopUser.GOOGLE_PROVIDER;
        GlimmerpopUser.main.providerUid = "g-me";
        GlimmerpopUser.main.displayName = "Me";
    }
}

public class ChallengeScreenTests
{
    /// <summary>
    /// Pressing play while signed out must open the sign-in dialog and count no play. The wish to
    /// play is remembered, though: once LoggedInEvent arrives the season is fetched again and the
    /// level starts without a second click, which the play count of 1 shows.
    /// </summary>
    [Fact]
    public void A_player_not_signed_in_is_asked_to_sign_in_and_the_level_starts_by_itself_after_signing_in()
    {
        var season = Season(12, 3);
        using var s = new ChallengeScreen(season);
        Assert.True(s.Screen.textEnter.gameObject.activeInHierarchy);
        Assert.False(s.Screen.buttonRetryAd.gameObject.activeInHierarchy);

        s.Click(s.Screen.buttonRetryGems);
        s.Settle();
        var dialog = s.Only<BasicDialog>();
        Assert.Equal("Sign in", dialog.textHeadline.text);
        Assert.Equal(Localization.Get("login_enter_challenge"), dialog.textContent.text);
        Assert.Equal(0, ChallengeHelper.getPlayCount(12));
        s.Click(dialog.buttonRight);
        s.Settle();

        // The sign-in itself, and the event it raises.
        s.SignIn();
        // Queued before the event is raised, because the screen asks for the season in response to
        // it and a function with no queued answer fails.
        s.Server.Answer("getChallengeDataOldBeforeNew", Answer(Season(12, 3)));
        EventManager.TriggerEvent(new LoggedInEvent());
        s.Pass(1);

        Assert.Equal(1, s.Server.Count("getChallengeDataOldBeforeNew"));
        Assert.Equal(1, ChallengeHelper.getPlayCount(12));
        Assert.True(s.Engine.RunUntil(() => s.Session.gameStatus == GameState.Playing, 60 * 20));
    }

    /// <summary>
    /// One play is already counted, so the next costs 5 gems and the player has 4. The shop must
    /// open in place of the level, with no gems taken, no play counted and the session still on the
    /// map.
    /// </summary>
    [Fact]
    public void A_second_play_with_4_gems_opens_the_gem_shop_and_counts_no_play()
    {
        using var s = new ChallengeScreen(Season(12, 3), device: () =>
        {
            ChallengeHelper.increasePlayCount(12);
            GemHelper.setGemsToLocal(4);
        });
        Assert.True(s.Screen.retryGroup.activeInHierarchy);
        Assert.Equal("5", s.Screen.textRetryPrice.text);

        s.Click(s.Screen.buttonRetryGems);
        s.Settle();

        Assert.Single(s.Shown<PopupMoreGems>());
        Assert.Equal(1, ChallengeHelper.getPlayCount(12));
        Assert.Equal(4, GemHelper.getCurrentGems());
        Assert.Equal(GameState.Map, s.Session.gameStatus);
    }

    /// <summary>
    /// The price and the count are checked right after the click, before the level has loaded: 12 -
    /// 5 leaves 7 gems, and the stored count goes from 1 to 2.
    /// </summary>
    [Fact]
    public void A_second_play_with_enough_gems_costs_5_and_plays()
    {
        using var s = new ChallengeScreen(Season(12, 3), device: () =>
        {
            ChallengeHelper.increasePlayCount(12);
            GemHelper.setGemsToLocal(12);
        });
        s.Click(s.Screen.buttonRetryGems);
        Assert.Equal(7, GemHelper.getCurrentGems());
        Assert.Equal(2, ChallengeHelper.getPlayCount(12));
        Assert.True(s.Engine.RunUntil(() => s.Session.gameStatus == GameState.Playing, 60 * 20));
    }

    /// <summary>
    /// Setting the flag on the fake network changes nothing on screen by itself; the button is lit
    /// by RewardAdReadyEvent. Watching the ad stands in for the gem price, so the click shows one
    /// ad and raises the play count to 2.
    /// </summary>
    [Fact]
    public void Without_a_ready_ad_the_ad_button_is_greyed_and_a_ready_one_lights_it()
    {
        using var s = new ChallengeScreen(Season(12, 3), device: () => ChallengeHelper.increasePlayCount(12));
        Assert.True(s.Screen.buttonRetryAd.gameObject.activeInHierarchy);
        Assert.False(s.Screen.buttonRetryAd.interactable);

        s.Ads.rewardedReady = true;
        EventManager.TriggerEvent(new RewardAdReadyEvent());
        Assert.True(s.Screen.buttonRetryAd.interactable);

        s.Click(s.Screen.buttonRetryAd);
        Assert.Equal(1, s.Ads.rewardedShown);
        Assert.Equal(2, ChallengeHelper.getPlayCount(12));
    }

    /// <summary>
    /// Play closes at 300 seconds left. The season starts with 302 and the constructor's Settle
    /// uses 0.75, which leaves 301.25 and both buttons open. Three more seconds bring it to 298.25.
    /// The click at the end shows that a greyed button does nothing at all.
    /// </summary>
    [Fact]
    public void In_the_last_five_minutes_both_play_buttons_are_greyed()
    {
        using var s = new ChallengeScreen(Season(12, 3, remainingMs: 302_000), device: () => ChallengeHelper.increasePlayCount(12));
        s.Ads.rewardedReady = true;
        EventManager.TriggerEvent(new RewardAdReadyEvent());
        Assert.True(s.Screen.buttonRetryGems.interactable);

        s.Pass(3);

        Assert.False(s.Screen.buttonRetryGems.interactable);
        Assert.False(s.Screen.buttonRetryAd.interactable);
        s.Click(s.Screen.buttonRetryGems);
        Assert.Equal(GameState.Map, s.Session.gameStatus);
        Assert.Equal(1, ChallengeHelper.getPlayCount(12));
    }

    /// <summary>
    /// Place 57 is past the 50 ranks shown by number, so the rank reads "50+". The tiers start at
    /// 1, 2, 3, 11 and 51, and each text ends one below the next start, hence "3 - 10" and "11 -
    /// 50". Rank 57 has reached 51, so the last tier, index 4, glows.
    /// </summary>
    [Fact]
    public void A_player_ranked_57_sees_50_plus_and_the_50_plus_tier_glows()
    {
        var rows = Enumerable.Range(1, 57).Select(i => Row(i == 57 ? "me" : "p" + i, 100_000 - i)).ToArray();
        using var s = new ChallengeScreen(Season(12, 3, myRecord: 100_000 - 57, rows: rows), device: () => { });
        // Signing in after the scene is built leaves the screen as it was, so updateUI is called
        // to work out rank and tier for the player.
        s.SignIn();
        s.Screen.updateUI();
        s.Settle();

        Assert.Equal("50+", s.Screen.textPosition.text);
        Assert.Equal(Localization.FormatNumber(100_000 - 57), s.Screen.textRecord.text);
        var items = s.Screen.prizeList.items;
        Assert.Equal(["1", "2", "3 - 10", "11 - 50", "50+"], items.Select(i => i.textRange.text));
        Assert.Equal([false, false, false, false, true], items.Select(i => i.isGlowing));
        Assert.Equal(4, s.Screen.prizeIndex);
    }

    /// <summary>
    /// Nobody is signed in and myRecord is 0, so the one row in the leaderboard must not give the
    /// player a rank or a prize. The season also has a time limit, which decides the rule's wording
    /// and the clock icon in place of the star.
    /// </summary>
    [Fact]
    public void Without_a_record_rank_and_record_read_dashes_and_no_tier_glows()
    {
        using var s = new ChallengeScreen(Season(12, 3, rows: [Row("a", 900)]));
        Assert.Equal(("--", "--"), (s.Screen.textPosition.text, s.Screen.textRecord.text));
        Assert.DoesNotContain(s.Screen.prizeList.items, i => i.isGlowing);
        Assert.Equal("Season 3", s.Screen.textSeason.text);
        Assert.Equal("Score as many points as you can in 90 seconds", s.Screen.textRule.text);
        Assert.True(s.Screen.iconClock.activeInHierarchy);
        Assert.False(s.Screen.iconStar.activeInHierarchy);
    }

    /// <summary>
    /// For the score kind the target is in points and the record in seconds, so 75 reads as 1
    /// minute 15 seconds. Every text must be rebuilt on the event, including the number format:
    /// German groups 20000 with a dot.
    /// </summary>
    [Fact]
    public void The_screen_follows_a_change_of_language()
    {
        using var s = new ChallengeScreen(Season(12, 3, ChallengeLimitType.Score, myRecord: 75, rows: [Row("a", 60)]), device: ChallengeScreen.SignInMe);
        s.SignIn();
        s.Screen.updateUI();
        Localization.SetLanguage("de");
        EventManager.TriggerEvent(new ChangeLanguageEvent());
        s.Engine.StepFrame();
        Assert.Equal("Saison 3", s.Screen.textSeason.text);
        Assert.Equal("Erreiche so schnell wie möglich 20.000 Punkte", s.Screen.textRule.text);
        Assert.Equal("1 Min. 15 Sek.", s.Screen.textRecord.text);
        Assert.True(s.Screen.iconStar.activeInHierarchy);
    }

    /// <summary>
    /// The server's answer carries the new record and a fresh leaderboard with the player on top.
    /// The test never calls updateUI after submitting, so the screen has to pick up the change by
    /// itself and move the glow to the first tier.
    /// </summary>
    [Fact]
    public void A_new_record_from_the_server_moves_the_rank_and_the_glow()
    {
        using var s = new ChallengeScreen(Season(12, 3, rows: [Row("a", 900), Row("b", 800)]));
        s.SignIn();
        s.Server.Answer("updateChallengeRecordAndGetLeaderboard",
            """{"result": {"myRecord": {"score": 950}, "records": [{"user": {"objectId": "me"}, "score": 950}, {"user": {"objectId": "a"}, "score": 900}]}}""");
        ChallengeHelper.submitRecord(ChallengeScene.challengeData, 950);
        s.Settle();
        Assert.Equal("1", s.Screen.textPosition.text);
        Assert.True(s.Screen.prizeList.items[0].isGlowing);
    }

    /// <summary>
    /// Hold keeps the answers in Server.Held in the order of the questions, so they can be let
    /// through the wrong way round. Each request takes its queued answer when it is made, so index
    /// 0 belongs to season 2 and index 1 to season 3. The second press on season 2 adds no request,
    /// because the first is still under way.
    /// </summary>
    [Fact]
    public void A_season_tab_pressed_twice_asks_once_and_an_older_answer_leaves_the_newer_tab_alone()
    {
        using var s = new ChallengeScreen(Season(14, 5, rows: [Row("a", 900)]));
        CanvasGlobal.instance!.openPopupChallengeLeaderboard();
        s.Settle();
        var popup = s.Only<PopupChallengeLeaderboard>();
        Assert.Equal(5, popup.maxSeason);
        Assert.Equal(5, popup.currentTab);
        Assert.Equal(0, s.Server.Count("getChallengeDataWithRecordBySeason"));   // the shown season's board is fresh

        s.Server.Hold = true;
        s.Server.Answer("getChallengeDataWithRecordBySeason", Answer(Season(11, 2, isCurrent: false, rows: [Row("two", 222)])));
        s.Server.Answer("getChallengeDataWithRecordBySeason", Answer(Season(12, 3, isCurrent: false, rows: [Row("three", 333)])));
        popup.selectSeason(2);
        popup.selectSeason(2);
        Assert.Equal(1, s.Server.Count("getChallengeDataWithRecordBySeason"));
        Assert.True(popup.loadingGroup.activeSelf);

        popup.selectSeason(3);
        s.Server.Release(1);   // season 3 answers first
        s.Engine.StepFrame();
        s.Server.Release(0);   // then the older question, for season 2
        s.Engine.StepFrame();

        // The late answer for season 2 must not replace the rows of the tab now open. It is still
        // stored under its own season, so going back to that tab can use it.
        Assert.Equal(3, popup.currentTab);
        var row = Assert.Single(s.Shown<ILvPopupChallengeLeaderboard>(), r => r.gameObject.activeInHierarchy);
        Assert.Equal("three", row.textName.text);
        // The older answer is kept for its own tab.
        Assert.Equal(222, ChallengeHelper.getChallengeDataBySeason(2)!.records!.Single().score);
    }

    /// <summary>
    /// The loading note belongs to the open tab, not to the request. Season 5 was cached by the
    /// constructor and needs no question, so the note must go at once even though season 2 is still
    /// being fetched, and must stay hidden when that answer arrives.
    /// </summary>
    [Fact]
    public void Moving_from_a_loading_tab_to_one_the_device_has_shows_its_rows_without_the_loading_note()
    {
        using var s = new ChallengeScreen(Season(14, 5, rows: [Row("five", 500)]));
        CanvasGlobal.instance!.openPopupChallengeLeaderboard();
        s.Settle();
        var popup = s.Only<PopupChallengeLeaderboard>();
        s.Server.Hold = true;
        s.Server.Answer("getChallengeDataWithRecordBySeason", Answer(Season(11, 2, isCurrent: false, rows: [Row("two", 222)])));
        popup.selectSeason(2);
        Assert.True(popup.loadingGroup.activeSelf);

        // Back to the shown season, which the device has fresh: no question, and nothing is loading for it.
        popup.selectSeason(5);
        Assert.False(popup.loadingGroup.activeSelf);
        s.Server.Release(0);
        s.Engine.StepFrame();
        Assert.Equal(5, popup.currentTab);
        Assert.False(popup.loadingGroup.activeSelf);
        var row = Assert.Single(s.Shown<ILvPopupChallengeLeaderboard>(), r => r.gameObject.activeInHierarchy);
        Assert.Equal("five", row.textName.text);
    }

    /// <summary>
    /// The rows have different scores and the player comes third, so one list covers a medal in
    /// place of a number, a plain rank and the player's own colour.
    /// </summary>
    [Fact]
    public void Podium_rows_show_medals_and_the_players_own_row_is_cream()
    {
        var rows = new[] { Row("a", 900), Row("b", 800), Row("me", 700), Row("c", 600) };
        using var s = new ChallengeScreen(Season(14, 5, myRecord: 700, rows: rows));
        s.SignIn();
        CanvasGlobal.instance!.openPopupChallengeLeaderboard();
        s.Settle();
        // Components are not found in the order they appear on screen, so the rows are sorted by
        // height, highest first, to make the index match the rank.
        var shown = s.Shown<ILvPopupChallengeLeaderboard>().Where(r => r.gameObject.activeInHierarchy).OrderByDescending(r => r.transform.localPosition.Y).ToList();
        Assert.Equal(4, shown.Count);
        Assert.True(shown[0].medals[0].activeSelf);
        Assert.False(shown[0].textRank.gameObject.activeSelf);
        Assert.Equal("4", shown[3].textRank.text);
        Assert.True(shown[2].isOwnRow);
        Assert.Equal(ChallengeLook.OwnRow, shown[2].background.color);
        Assert.False(shown[1].isOwnRow);
    }

    /// <summary>
    /// Two rows have a picture number and two do not: a null avatar and "Social" both fall back to
    /// initials. Those two names give the same initials on purpose, to show that the disc colour
    /// depends on the player and not on the letters.
    /// </summary>
    [Fact]
    public void Season_rows_and_the_glowing_tier_show_each_players_own_picture()
    {
        ChallengeRecord Player(string id, string name, string? avatar, int score) =>
            new() { user = new ParseUser { objectId = id, dName = name, avatar = avatar }, score = score };
        var rows = new[] { Player("a", "Ada Lovelace", "3", 900), Player("b", "Grace Hopper", null, 800), Player("me", "Me", "5", 700), Player("c", "Gil Harper", "Social", 600) };
        using var s = new ChallengeScreen(Season(14, 5, myRecord: 700, rows: rows));
        s.SignIn();
        GlimmerpopUser.main!.avatar = "5";
        s.Screen.updateUI();
        s.Settle();

        // The glowing tier (place 3) wears the player's own picture, as their row on the boards does.
        var tier = Assert.Single(s.Screen.prizeList.items, i => i.isGlowing);
        Assert.Equal("5", tier.avatar.shownAvatar);

        CanvasGlobal.instance!.openPopupChallengeLeaderboard();
        s.Settle();
        var pictures = s.Shown<ILvPopupChallengeLeaderboard>().Where(r => r.gameObject.activeInHierarchy)
            .OrderByDescending(r => r.transform.localPosition.Y).Select(r => r.avatar).ToList();
        Assert.Equal(["3", null, "5", null], pictures.Select(p => p.shownAvatar));
        Assert.Equal(["GH", "GH"], new[] { pictures[1], pictures[3] }.Select(p => p.textInitials.text));
        // Initials take their colour from the player, so two players with the same initials differ.
        Assert.NotEqual(pictures[1].disc.color, pictures[3].disc.color);
        // The same player must look the same everywhere, so the disc on the prize tier and the one
        // in the player's row share a colour.
        Assert.Equal(tier.avatar.disc.color, pictures[2].disc.color);
        Assert.Equal(ChallengeLook.OwnRow, pictures[2].frame.color);
    }

    /// <summary>
    /// Place 3 earns the third tier, 40 gems and 1 magic box, so 10 gems become 50 after the claim.
    /// The sign-in happens in device because the popup opens by itself while the scene is built and
    /// needs the player's rank then.
    /// </summary>
    [Fact]
    public void An_ended_season_opens_its_prize_and_claiming_twice_grants_once()
    {
        var ended = Season(12, 3, isCurrent: false, myRecord: 880, rows: [Row("a", 900), Row("b", 890), Row("me", 880)]);
        using var s = new ChallengeScreen(ended, device: () =>
        {
            GemHelper.setGemsToLocal(10);
            ChallengeScreen.SignInMe();
        });
        var popup = s.Shown<PopupClaimChallengePrize>().Last();
        Assert.Equal(Localization.Get("challenge_has_ended"), s.Screen.textEnding.text);
        Assert.False(s.Screen.buttonRetryGems.gameObject.activeInHierarchy);
        Assert.Equal(("x40", "x1"), (popup.textRewardGems.text, popup.textRewardMagicBoxes.text));
        Assert.Equal("You finished the season in place 3 with 880!", popup.textRanking.text);

        // The claim is answered with the season that follows. That one answer confirms the prize,
        // marks the old season as claimed and gives the screen season 13 to show.
        s.Server.Answer("setClaimedToRecord", Answer(Season(13, 4)));
        s.Click(popup.buttonClaim);
        s.Pass(3);
        Assert.Equal(50, GemHelper.getCurrentGems());
        Assert.True(ChallengeHelper.getCachedOldChallengeData()!.isClaimed);
        Assert.Equal(13, ChallengeScene.challengeData.cid);
        Assert.Empty(s.Shown<PopupClaimChallengePrize>());
        Assert.Equal(Localization.Get("challenge_end_in"), s.Screen.textEnding.text);

        // The same prize again (another device, a stale screen): the server says so and nothing is granted.
        ChallengeScene.challengeData = ended;
        s.Screen.updateUI();
        s.Settle();
        var again = s.Shown<PopupClaimChallengePrize>().Last();
        // The answer is again season 13, but isOldRecordClaimed says the prize was taken earlier.
        // The server's word decides: the gems stay at 50 and a dialog explains why.
        var claimedBefore = Season(13, 4);
        claimedBefore.isOldRecordClaimed = true;
        s.Server.Answer("setClaimedToRecord", Answer(claimedBefore));
        s.Click(again.buttonClaim);
        s.Pass(1);
        Assert.Equal(50, GemHelper.getCurrentGems());
        var dialog = s.Only<BasicDialog>();
        Assert.Equal((Localization.Get("oooh").ToUpperInvariant(), Localization.Get("already_claimed")), (dialog.textHeadline.text, dialog.textContent.text));
    }

    /// <summary>
    /// The level's clock is set to 330 seconds while the season has 310, so the season runs out
    /// about 20 seconds before the level does. A level already begun is allowed to finish, and its
    /// record is still sent.
    /// </summary>
    [Fact]
    public void A_season_that_ends_during_the_level_takes_the_record_and_then_shows_its_end()
    {
        // Started before the last five minutes, with a clock longer than the season has left.
        var season = Season(12, 3, remainingMs: 310_000);
        season.target = 330;
        using var s = new ChallengeScreen(season);
        s.SignIn();
        s.Click(s.Screen.buttonRetryGems);
        Assert.True(s.Engine.RunUntil(() => s.Session.gameStatus == GameState.Playing, 60 * 20), $"{s.Session.gameStatus} {s.Session.loadError} {ChallengeHelper.getPlayCount(12)}");
        LevelManager.Score = 1234;
        // Queued while the level runs, since the screen asks again once the session is back on the
        // map. No answer is queued for the record itself, so that request fails and the ended
        // season can only come from this one.
        s.Server.Answer("getChallengeDataOldBeforeNew", Answer(Season(12, 3, isCurrent: false, myRecord: 1234, rows: [Row("me", 1234)])));

        Assert.True(RunUntil(s, () => s.Session.gameStatus == GameState.Map, 400));
        Assert.True(ChallengeHelper.isChallengeExpired());

        // Single also proves that the record is sent once. The server is given the season number,
        // 3, not the cid, 12. The score is compared with "at least" because the level may add
        // points after the test has set it.
        var sent = s.Server.Requests.Single(r => r.function == "updateChallengeRecordAndGetLeaderboard").form;
        Assert.Equal("3", sent["season"]);
        Assert.True(int.Parse(sent["score"]) >= 1234);
        Assert.True(RunUntil(s, () => s.Shown<PopupClaimChallengePrize>().Any(), 10));
        Assert.False(ChallengeScene.challengeData.isCurrent);
    }

    /// <summary>
    /// Differs from Engine.RunUntil in moving the wall clock along with the engine, without which
    /// the season would never end. The limit is in virtual seconds: 400 means at most 1600 slices,
    /// with one last check after the final slice.
    /// </summary>
    static bool RunUntil(ChallengeScreen s, Func<bool> condition, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.25)
        {
            if (condition()) return true;
            s.Pass(0.25);
        }
        return condition();
    }
}

/// <summary>
/// Covers a device that holds no usable season: the constructor is given an empty ChallengeData,
/// with cid 0, and the screen has to ask the server while it opens.
/// </summary>
public class ChallengeScreenWithoutASeasonTests
{
    /// <summary>
    /// No answer is queued, so the request fails. The screen asks once and does not repeat it,
    /// shows the error dialog, and does not take the empty season for an ended one with a prize to
    /// claim.
    /// </summary>
    [Fact]
    public void A_screen_opened_with_no_season_anywhere_asks_for_one_and_says_so_when_none_comes()
    {
        using var s = new ChallengeScreen(new ChallengeData());
        Assert.Equal(1, s.Server.Count("getCurrentChallengeDataWithRecord"));
        Assert.Equal(Localization.Get("msg_unknown_error"), s.Only<BasicDialog>().textContent.text);
        Assert.Empty(s.Shown<PopupClaimChallengePrize>());
    }

    /// <summary>
    /// The answer goes in through the server callback because the question is asked during the
    /// constructor; queued afterwards, it would come too late.
    /// </summary>
    [Fact]
    public void A_screen_opened_with_no_season_anywhere_shows_the_season_the_server_gives()
    {
        using var s = new ChallengeScreen(new ChallengeData(), server: server => server.Answer("getCurrentChallengeDataWithRecord", Answer(Season(12, 3))));
        Assert.Equal(12, ChallengeScene.challengeData.cid);
        Assert.Equal("Season 3", s.Screen.textSeason.text);
        Assert.Empty(s.Shown<BasicDialog>());
    }
}

/// <summary>
/// Checks that a claim the server has not confirmed leaves everything as it was: the gems, the
/// claimed flags and the popup.
/// </summary>
public class ChallengeClaimFailureTests
{
    /// <summary>
    /// Both cases grant nothing and differ only in the message. With the scripted server the claim
    /// fails because no answer is queued, although isReachable is true; the offline server stands
    /// for having no backend, so the player is told to connect.
    /// </summary>
    [Theory]
    [InlineData(true, "msg_unknown_error")]      // the server is there but the claim failed
    [InlineData(false, "msg_require_internet")]  // no backend to reach at all
    public void A_failed_claim_grants_nothing_and_says_why(bool reachable, string message)
    {
        var ended = Season(12, 3, isCurrent: false, myRecord: 880, rows: [Row("me", 880)]);
        using var s = new ChallengeScreen(ended, device: () =>
        {
            GemHelper.setGemsToLocal(10);
            ChallengeScreen.SignInMe();
        });
        // Swapped only after the screen is built, so the prize popup is already open and the claim
        // is the first thing to meet the missing backend. The next ChallengeScreen sets the static
        // server again.
        if (!reachable) ChallengeClient.server = new OfflineChallengeServer();
        var popup = s.Shown<PopupClaimChallengePrize>().Last();
        s.Click(popup.buttonClaim);
        s.Pass(1);
        Assert.Equal(10, GemHelper.getCurrentGems());
        Assert.Equal(Localization.Get(message), s.Only<BasicDialog>().textContent.text);
        Assert.False(ChallengeScene.challengeData.isClaimed);
        // There may be no cached old season at all after a failed claim, and that counts as not
        // claimed.
        Assert.False(ChallengeHelper.getCachedOldChallengeData()?.isClaimed ?? false);
        // The prize still waits: the popup stays for another try.
        Assert.Contains(s.Shown<PopupClaimChallengePrize>(), p => !p.isClosing);
    }
}
