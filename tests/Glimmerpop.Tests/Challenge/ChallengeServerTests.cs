using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Level;
using Glimmerpop.Tests.Online;
using Xunit;
using static Glimmerpop.Tests.Challenge.SeasonClock;

namespace Glimmerpop.Tests.Challenge;

/// <summary>
/// The challenge against the real server with seasons of a few seconds (<see cref="BackendServer.ShortSeasons"/>):
/// the season the game is given, records and the season's leaderboard and its tabs, a season ending under a
/// record, the prize of the ended season, the journal, and the last minutes' rule on the screen.
/// Odd seasons are Time seasons on level 3 (the higher score wins), even ones Score seasons on
/// level 4 (the shorter time wins), as the development schedule has them.
/// </summary>
[Collection(ShortSeasonPlayers.Name)]
public sealed class ChallengeServerTests() : ProxiedServerTest(BackendServer.ShortSeasons)
{
    /// <summary>The season's time left as the map's countdown asks for it (which keeps the caches in step with the server's ids).</summary>
    static long CountdownAsks(OnlineDevice device)
    {
        device.Use();
        long? ms = null;
        ChallengeClient.getChallengeRemainingTime(answer => ms = answer);
        Assert.True(device.Pump(() => ms is not null), "the remaining time did not come");
        return ms!.Value;
    }

    static ChallengeData CurrentSeason(OnlineDevice device)
    {
        var data = device.Ask<ChallengeData>(ChallengeClient.getChallengeData);
        Assert.NotNull(data);
        ChallengeScene.challengeData = data;
        return data;
    }

    /// <summary>Ends a played level with <paramref name="score"/> and waits for the record's answer.</summary>
    static void Finish(OnlineDevice device, ChallengeData season, int score)
    {
        device.Use();
        Assert.True(ChallengeHelper.submitRecord(season, score));
        device.PumpIdle();
    }

    static List<(string? name, int score)> Rows(ChallengeData data, params string[] names) =>
        (data.records ?? []).Where(r => names.Contains(r.user?.dName)).Select(r => (r.user?.dName, r.score)).ToList();

    [Fact]
    public void The_current_season_comes_with_its_level_rule_prizes_and_time_and_the_caches_follow_it_into_the_next()
    {
        var device = NewDevice();
        long season = SeasonWith(device, 6);
        var t0 = DateTime.UtcNow;
        var data = CurrentSeason(device);

        Assert.Equal((season, (int)season, true, false), (data.cid, data.season, data.isCurrent, data.isFinal));
        Assert.Equal(season - 1, data.oldCID);
        var kind = KindOf(season);
        Assert.Equal(kind, data.limitType);
        Assert.Equal(kind == ChallengeLimitType.Time ? (3, 60) : (4, 3000), (data.cloud, data.target));
        Assert.Equal([1, 2, 3, 11, 51], data.prizes!.Select(p => p.range));
        Assert.Equal(0, data.myRecord);
        // The game adds its grace to the server's time left, and keeps the end on the device.
        Assert.InRange(data.remainingTime, ChallengeClient.GRACE_MS, ChallengeClient.GRACE_MS + BackendServer.ShortSeasonSeconds * 1000);
        Assert.InRange(ChallengeHelper.getRemainingTimeSeconds(), data.remainingTime / 1000 - 2 - (long)(DateTime.UtcNow - t0).TotalSeconds, data.remainingTime / 1000);
        Assert.Equal((season, season - 1), (ChallengeHelper.getClientChallengeId(), ChallengeHelper.getClientOldChallengeId()));
        Assert.Equal(season, ChallengeHelper.getCachedChallengeData()!.cid);
        Assert.True(ChallengeHelper.isChallengeCacheValid());

        // The next season: the remaining time's ids move the cached season over to the old one.
        UntilEnded(device, season);
        Assert.InRange(CountdownAsks(device), ChallengeClient.GRACE_MS + 1000, ChallengeClient.GRACE_MS + BackendServer.ShortSeasonSeconds * 1000);
        Assert.Null(ChallengeHelper.getCachedChallengeData());
        Assert.Equal(season, ChallengeHelper.getCachedOldChallengeData()!.cid);
        Assert.Equal((season + 1, season), (ChallengeHelper.getClientChallengeId(), ChallengeHelper.getClientOldChallengeId()));
    }

    [Theory]
    [InlineData(ChallengeLimitType.Time, 500, 800, 650)]    // the higher score wins
    [InlineData(ChallengeLimitType.Score, 90, 40, 60)]       // the shorter time wins
    public void Records_sent_rank_on_the_season_leaderboard_by_the_seasons_kind(ChallengeLimitType kind, int first, int better, int between)
    {
        string tag = Guid.NewGuid().ToString("N")[..6];
        string nameA = "A" + tag, nameB = "B" + tag;
        var a = SignedUpDevice(nameA);
        var b = SignedUpDevice(nameB);
        long season = SeasonWith(a, 10, kind);

        var seasonA = CurrentSeason(a);
        Finish(a, seasonA, first);
        Assert.Equal(first, seasonA.myRecord);
        Assert.Equal([(nameA, first)], Rows(seasonA, nameA, nameB));

        var seasonB = CurrentSeason(b);
        Finish(b, seasonB, better);
        // The answer brings the season's leaderboard as it stands, best first.
        Assert.Equal([(nameB, better), (nameA, first)], Rows(seasonB, nameA, nameB));
        Assert.Equal(better, ChallengeHelper.getCachedChallengeData()!.myRecord);

        // A worse result is no record: nothing goes out. A better one moves the player up.
        a.Use();
        Assert.False(ChallengeHelper.submitRecord(seasonA, first + (kind == ChallengeLimitType.Time ? -1 : 1)));
        Finish(a, seasonA, between);
        Assert.Equal([(nameB, better), (nameA, between)], Rows(seasonA, nameA, nameB));

        // The season's leaderboard, as its tab asks for it.
        var board = b.Ask<ChallengeData>(callback => ChallengeClient.getChallengeRecordBySeason((int)season, callback));
        Assert.Equal([(nameB, better), (nameA, between)], Rows(board!, nameA, nameB));
        Assert.Equal(better, board!.myRecord);   // the season shown keeps the player's own record
        Assert.True(ChallengeHelper.getMyPosition(board, 1) < board.records!.FindIndex(r => r.user?.dName == nameA) + 1);
    }

    [Fact]
    public void The_ended_seasons_prize_is_offered_claimed_once_and_the_second_claim_is_told_so()
    {
        var device = SignedUpDevice("Claimer");
        long season = SeasonWith(device, 6);
        var data = CurrentSeason(device);
        int score = KindOf(season) == ChallengeLimitType.Time ? 70_000_000 : 1;   // first place
        Finish(device, data, score);
        UntilEnded(device, season);

        // The ended season comes first while its prize waits.
        var ended = device.Ask<ChallengeData>(ChallengeClient.getChallengeDataOldBeforeNew)!;
        Assert.Equal((season, false, true, false), (ended.cid, ended.isCurrent, ended.isFinal, ended.isClaimed));
        Assert.Equal(score, ended.myRecord);
        Assert.Equal(0, ChallengeHelper.calculatePrizeIndex(ended));
        Assert.Equal(season, ChallengeHelper.getCachedOldChallengeData()!.cid);

        var claimed = device.Ask<ChallengeData>(callback => ChallengeClient.setClaimedToRecord((int)season, callback))!;
        Assert.True(claimed.isCurrent);
        Assert.True(claimed.cid > season);
        Assert.False(claimed.isOldRecordClaimed);
        var again = device.Ask<ChallengeData>(callback => ChallengeClient.setClaimedToRecord((int)season, callback))!;
        Assert.True(again.isOldRecordClaimed);

        // Claimed, the season no longer comes first.
        var next = device.Ask<ChallengeData>(ChallengeClient.getChallengeDataOldBeforeNew)!;
        Assert.True(next.isCurrent);
        Assert.True(next.cid > season);
    }

    [Fact]
    public void A_record_on_its_way_when_the_season_ends_counts_for_its_season_and_stays_out_of_the_new_one()
    {
        var device = SignedUpDevice("Late");
        long season = SeasonWith(device, 6);
        var data = CurrentSeason(device);
        int score = KindOf(season) == ChallengeLimitType.Time ? 900 : 30;
        var left = ServerTime(device);
        Assert.Equal(season, left.challengeId);
        // The record leaves a moment before the end and reaches the server just after it.
        Thread.Sleep(Math.Max(0, (int)left.remainingTime - 1500));
        Proxy.Delay = TimeSpan.FromSeconds(2.5);
        Proxy.Decide = r => r.Function == "updateChallengeRecordAndGetLeaderboard" ? Fault.Delay : Fault.Pass;
        device.Use();
        Assert.True(ChallengeHelper.submitRecord(data, score));
        Thread.Sleep(1700);
        // Meanwhile the map's countdown learns the season has ended.
        CountdownAsks(device);
        Assert.Equal(season + 1, ChallengeHelper.getClientChallengeId());
        device.PumpIdle();

        Assert.Single(Proxy.RequestsOf("updateChallengeRecordAndGetLeaderboard"));
        // The device does not take the ended season for the running one again.
        Assert.NotEqual(season, ChallengeHelper.getCachedChallengeData()?.cid ?? 0);
        var old = ChallengeHelper.getCachedOldChallengeData()!;
        Assert.Equal((season, score), (old.cid, old.myRecord));
        Assert.Null(ATTLHelper.getATTLChallengeRecord());

        // The server took it within its grace: the ended season's prize waits with it.
        var ended = device.Ask<ChallengeData>(ChallengeClient.getChallengeDataOldBeforeNew)!;
        Assert.Equal((season, score, false), (ended.cid, ended.myRecord, ended.isCurrent));
    }

    [Fact]
    public void A_level_finished_after_the_seasons_grace_is_refused_and_not_journalled_to_count_later()
    {
        var device = SignedUpDevice("TooLate");
        long season = SeasonWith(device, 6);
        var data = CurrentSeason(device);
        // The player is still in the level when the season and its grace run out.
        UntilEnded(device, season, BackendServer.ShortSeasonGraceSeconds + 1);
        CountdownAsks(device);
        Finish(device, data, KindOf(season) == ChallengeLimitType.Time ? 900 : 30);

        Assert.Null(ATTLHelper.getATTLChallengeRecord());
        Assert.NotEqual(season, ChallengeHelper.getCachedChallengeData()?.cid ?? 0);
        // Nothing of it reaches the server at the next start either.
        device.Restart();
        device.Use();
        ParseClient.runATTLAtStartup();
        device.PumpIdle();
        Assert.Empty(Proxy.RequestsOf("syncATTLChallengeRecord"));
        var board = device.Ask<ChallengeData>(callback => ChallengeClient.getChallengeRecordBySeason((int)season, callback))!;
        Assert.DoesNotContain(board.records ?? [], r => r.user?.objectId == device.UserId);
    }

    [Fact]
    public void A_record_that_finds_no_server_is_journalled_and_reaches_it_at_the_next_start()
    {
        var device = SignedUpDevice("Offline");
        long season = SeasonWith(device, 8);
        var data = CurrentSeason(device);
        int score = KindOf(season) == ChallengeLimitType.Time ? 640 : 25;
        Proxy.Decide = r => r.Function == "updateChallengeRecordAndGetLeaderboard" ? Fault.Drop : Fault.Pass;
        Finish(device, data, score);
        Assert.Equal(((int)season, score), ATTLHelper.getATTLChallengeRecord());
        // The leaderboard on the device shows it already.
        Assert.Contains(ChallengeHelper.getCachedChallengeData()!.records!, r => r.user?.objectId == device.UserId && r.score == score);

        Proxy.Decide = _ => Fault.Pass;
        device.Restart();
        device.Use();
        ParseClient.runATTLAtStartup();
        device.PumpIdle();
        Assert.Null(ATTLHelper.getATTLChallengeRecord());
        var board = device.Ask<ChallengeData>(callback => ChallengeClient.getChallengeRecordBySeason((int)season, callback))!;
        Assert.Contains(board.records!, r => r.user?.objectId == device.UserId && r.score == score);
    }

    /// <summary>The way in from the map (which chooses the season), then the "Challenge" scene on <paramref name="device"/>.</summary>
    static LevelManager OpenScreen(OnlineDevice device)
    {
        device.Use();
        string? scene = null;
        ChallengeEntry.enter(name => scene = name);
        Assert.True(device.Pump(() => scene is not null), "the way in chose no season");
        Assert.Equal(ShellScenes.CHALLENGE, scene);
        Glimmerpop.Platform.Audio.SoundDevice.Current = new Glimmerpop.Platform.Audio.RecordingAudioDevice();
        Localization.SetLanguage("en");
        SoundBase.Create();
        MusicBase.Create();
        var session = GameSceneBuilder.Build(device.Engine, new GameSceneOptions { Mode = GameMode.Competition, HintSearch = false });
        Assert.True(device.Pump(() => Screen(device) is { isActiveAndEnabled: true } && ChallengeScene.challengeData.cid != 0
            && device.Engine.MainThread.Count == 0), "no challenge screen with a season");
        // The countdown's first tick.
        var until = device.Engine.Clock.RealTicks + GameClock.ToTicks(1.5f);
        device.Pump(() => device.Engine.Clock.RealTicks > until);
        return session;
    }

    static ChallengeScene? Screen(OnlineDevice device) =>
        device.Engine.Roots.Where(r => r.IsAlive).Select(r => r.GetComponentInChildren<ChallengeScene>()).FirstOrDefault(s => s is not null);

    [Fact]
    public void The_play_buttons_are_greyed_in_a_seasons_last_five_minutes_and_only_then()
    {
        // Days left on the weekly schedule of the usual server.
        var weekly = SignedUpDevice("Weekly", server: BackendServer.Shared);
        OpenScreen(weekly);
        var open = Screen(weekly)!;
        Assert.True(ChallengeScene.challengeData.remainingTime > ChallengeCountDown.FIVE_MINUTES * 1000L);
        Assert.True(ChallengeScene.isClickable(open.buttonRetryGems));

        // Seconds left on the short one.
        var brief = SignedUpDevice("Brief");
        SeasonWith(brief, 6);
        OpenScreen(brief);
        var closing = Screen(brief)!;
        Assert.True(ChallengeScene.challengeData.isCurrent);
        Assert.False(ChallengeScene.isClickable(closing.buttonRetryGems));
        Assert.False(ChallengeScene.isClickable(closing.buttonRetryAd));
    }

    [Fact]
    public void A_season_tab_asks_the_server_once_and_its_late_answer_leaves_the_newer_tab_alone()
    {
        string tag = Guid.NewGuid().ToString("N")[..6];
        var earlier = SignedUpDevice("Earlier" + tag);
        long previous = SeasonWith(earlier, 6);
        Finish(earlier, CurrentSeason(earlier), KindOf(previous) == ChallengeLimitType.Time ? 700 : 40);
        UntilEnded(earlier, previous);

        var device = SignedUpDevice("Tabs" + tag);
        long season = SeasonWith(device, 25);
        Finish(device, CurrentSeason(device), KindOf(season) == ChallengeLimitType.Time ? 800 : 30);
        OpenScreen(device);
        CanvasGlobal.instance!.openPopupChallengeLeaderboard();
        device.Pump(() => device.Engine.MainThread.Count == 0);
        var popup = device.Engine.Roots.Where(r => r.IsAlive).Select(r => r.GetComponentInChildren<PopupChallengeLeaderboard>()).Single(p => p is not null)!;
        Assert.Equal((int)season, popup.currentTab);

        // The older season's board is slow to come; meanwhile the player goes back to the running season.
        Proxy.Forget();
        Proxy.Delay = TimeSpan.FromSeconds(2.5);
        Proxy.Decide = r => r.Function == "getChallengeDataWithRecordBySeason" ? Fault.Delay : Fault.Pass;
        popup.selectSeason((int)previous);
        popup.selectSeason((int)previous);
        popup.selectSeason((int)season);
        device.PumpIdle();

        var asked = Assert.Single(Proxy.RequestsOf("getChallengeDataWithRecordBySeason"));
        Assert.Equal(previous.ToString(), System.Web.HttpUtility.ParseQueryString(asked.Body)["season"]);
        Assert.Equal((int)season, popup.currentTab);
        Assert.False(popup.loadingGroup.activeSelf);
        var names = device.Engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<ILvPopupChallengeLeaderboard>())
            .Where(r => r.gameObject.activeInHierarchy).Select(r => r.textName.text).ToList();
        Assert.Contains("Tabs" + tag, names);
        Assert.DoesNotContain("Earlier" + tag, names);
        // The late answer is kept for its own tab.
        Assert.Contains(ChallengeHelper.getChallengeDataBySeason((int)previous)!.records!, r => r.user?.dName == "Earlier" + tag);
    }

    [Fact]
    public void A_player_not_signed_in_who_presses_play_signs_in_at_the_provider_and_the_level_starts_by_itself()
    {
        // The weekly season, days from its end, and a device that has never signed in.
        var server = BackendServer.Shared;
        var device = NewDevice(server);
        device.Use();
        var browser = new ScriptedBrowser { name = "Late Joiner", email = BackendServer.NewEmail("joiner") };
        UrlOpener.Current = browser;
        var config = IdentityConfig.parse("{}", _ => null);
        foreach (var provider in config.providers.Values) provider.issuer = server.IdpIssuer;
        IdentityServices.Current.config = config;
        var session = OpenScreen(device);
        var screen = Screen(device)!;
        Assert.False(GlimmerpopUser.isSignedIn());
        int season = ChallengeScene.challengeData.season;

        screen.onClickButtonRetryGem();
        device.Pump(() => device.Engine.MainThread.Count == 0);
        Assert.Equal(0, ChallengeHelper.getPlayCount(ChallengeScene.challengeData.cid));
        BasicDialog Dialog() => device.Engine.Roots.Where(r => r.IsAlive).Select(r => r.GetComponentInChildren<BasicDialog>()).Single(d => d is not null)!;
        Assert.Equal(Localization.Get("login_enter_challenge"), Dialog().textContent.text);
        Dialog().buttonRight.Click();
        PopupLogin? Login() => device.Engine.Roots.Where(r => r.IsAlive).Select(r => r.GetComponentInChildren<PopupLogin>()).FirstOrDefault(p => p is not null);
        Assert.True(device.Pump(() => Login() is not null), "no login popup");
        Login()!.onClickGoogle();

        Assert.True(device.Pump(() => session.gameStatus == GameState.Playing, 120), "the level did not start after signing in");
        Assert.True(GlimmerpopUser.isSignedIn());
        Assert.Single(browser.opened);
        Assert.Equal("Late Joiner", (string?)server.StoredUser(device.UserId)["dName"]);
        Assert.Equal(season, ChallengeScene.challengeData.season);
        Assert.Equal(1, ChallengeHelper.getPlayCount(ChallengeScene.challengeData.cid));
    }

    [Fact]
    public void A_player_ranked_57_past_the_servers_page_of_50_sees_50_plus_and_the_50_plus_tier_glows()
    {
        // The weekly season, where the other window and server tests' players score far above these.
        var server = BackendServer.Shared;
        var player = SignedUpDevice("Far Behind", server: server);
        var season = CurrentSeason(player);
        Assert.Equal(ChallengeLimitType.Time, season.limitType);
        for (int i = 0; i < 56; i++)
        {
            using var rival = new OnlineDevice(server);
            Assert.Equal([ParseClient.SIGNUP_CREATED], rival.SignUp(BackendServer.NewEmail(), $"Rival {i}"));
            var answer = rival.Ask<UpdateChallengeRecordResponse>(callback => ParseClient.updateChallengeRecord(season.season, 2 + i, callback));
            Assert.Equal(2 + i, answer?.myRecord?.score);
        }
        Finish(player, season, 1);

        OpenScreen(player);
        var screen = Screen(player)!;
        var shown = ChallengeScene.challengeData;
        Assert.Equal(1, shown.myRecord);
        Assert.DoesNotContain(shown.records!.Take(50), r => r.user?.objectId == player.UserId);
        Assert.Equal("50+", screen.textPosition.text);
        Assert.Equal("50+", screen.prizeList.items[^1].textRange.text);
        Assert.Equal([false, false, false, false, true], screen.prizeList.items.Select(i => i.isGlowing));
    }

    [Fact]
    public void The_claim_popup_of_an_ended_season_grants_the_tiers_prize_on_the_server_once()
    {
        var device = SignedUpDevice("Prized");
        long season = SeasonWith(device, 6);
        var data = CurrentSeason(device);
        Finish(device, data, KindOf(season) == ChallengeLimitType.Time ? 80_000_000 : 1);
        int gemsBefore = GemHelper.getCurrentGems();
        UntilEnded(device, season);

        OpenScreen(device);
        Assert.False(ChallengeScene.challengeData.isCurrent);
        var popup = device.Engine.Roots.Where(r => r.IsAlive).Select(r => r.GetComponentInChildren<PopupClaimChallengePrize>()).Single(p => p is not null)!;
        Assert.Equal((100, 3), (popup.rewardGemAmount, popup.rewardMBAmount));
        popup.onClickButtonClaim();
        device.PumpIdle();
        Assert.True(device.Pump(() => GemHelper.getCurrentGems() == gemsBefore + 100 && device.Engine.MainThread.Count == 0));
        device.PumpIdle();
        Assert.Equal(gemsBefore + 100, Server.StoredUser(device.UserId)["gems"]!.GetValue<int>());
        Assert.True(ChallengeScene.challengeData.isCurrent);
        Assert.True(ChallengeHelper.getCachedOldChallengeData()!.isClaimed);
    }
}
