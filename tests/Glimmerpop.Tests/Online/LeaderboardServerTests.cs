using System.Text.Json;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Platform;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// Both leaderboards against the real server, through the fault proxy: players signed up at the
/// social network of the development identity provider, each with a record on a level of the
/// test's own (so that nobody else's records are on its board), and one of them ("Ann") whose
/// friends are two of the others.
/// </summary>
public sealed class LeaderboardServerTests() : ProxiedServerTest(BackendServer.Shared)
{
    // Levels from 100 on are this class's, one for each test (the query tests take theirs from 150 on).
    static int _lastLevel = 99;
    readonly int _level = Interlocked.Increment(ref _lastLevel);

    sealed record Player(OnlineDevice device, string name, string fbId, string id);

    /// <summary>A player signed up through the social network, with <paramref name="score"/> on the test's level sent to the server.</summary>
    Player SignUp(string name, int score, int reached = 1, int stars = 0)
    {
        var device = SignedUpDevice(name, "FB");
        if (score > 0) GameProgress.setCloudRecord(_level, score, 3);
        if (reached > 1 || stars > 0) GameProgress.setHighestCloudNormalAndStars(reached, stars);
        device.PumpIdle();
        return new Player(device, name, GlimmerpopUser.mainUser().facebookId, device.UserId);
    }

    /// <summary>Ann with Bo and Cy as friends, and Di, who is not; Ann's game shows its overlay.</summary>
    (Player ann, Player bo, Player cy, Player di) Friends()
    {
        var bo = SignUp("Bo", 9_000_000);
        var cy = SignUp("Cy", 8_000_000);
        var di = SignUp("Di", 8_500_000);
        var ann = SignUp("Ann", 7_000_000);
        FriendProgress.saveFacebookFriends([bo.fbId, cy.fbId]);
        ShellScenes.EnsureGlobals();
        ann.device.Engine.StepFrame();
        Proxy.Forget();
        return (ann, bo, cy, di);
    }

    /// <summary>The names of every row of the tab shown, and the end row's name, if any.</summary>
    static List<string> Names(LeaderboardPopup popup)
    {
        var names = popup.shownRecords.Select(r => r.user.displayName).ToList();
        if (popup.endRowIsInvite is { } invite) names.Add(invite ? "InviteRow" : "ConnectRow");
        return names;
    }

    static bool Loaded(OnlineDevice device, LeaderboardPopup popup) =>
        device.Pump(() => !popup.loadingGroup.activeSelf && popup.list.gameObject.activeSelf && popup.visibleRows.Any());

    static LeaderboardRow OwnRow(LeaderboardPopup popup) =>
        Assert.Single(popup.visibleRows.Select(r => r.GetComponent<LeaderboardRow>()).OfType<LeaderboardRow>(), r => r.isOwnRow);

    [Fact]
    public void The_level_board_ranks_everybody_by_score_and_the_friends_tab_only_the_friends_and_the_player()
    {
        var (ann, bo, cy, _) = Friends();
        var popup = CanvasGlobal.instance!.showCloudLeaderboard(_level);

        Assert.True(Loaded(ann.device, popup), "the global board did not come");
        Assert.Equal(["Bo", "Di", "Cy", "Ann"], Names(popup));
        var own = OwnRow(popup);
        Assert.Equal(("Ann", "7,000,000"), (own.textName.text, ((ILvPopupCloudLeaderboard)own).textScore.text));
        Assert.Equal(LeaderboardLook.OwnRow, own.background.color);

        // Clicked again and again, the global tab asks once.
        popup.onClickTabGlobal();
        popup.onClickTabFriend();
        popup.onClickTabGlobal();
        popup.onClickTabFriend();
        Assert.True(Loaded(ann.device, popup), "the friends' board did not come");
        ann.device.PumpIdle();

        Assert.Single(Proxy.RequestsOf("getCloudLeaderboardGlobal"));
        var sent = JsonDocument.Parse(Assert.Single(Proxy.RequestsOf("getCloudLeaderboardFriend")).Body).RootElement;
        Assert.Equal([bo.fbId, cy.fbId, ann.fbId], sent.GetProperty("friendIds").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["Bo", "Cy", "Ann", "InviteRow"], Names(popup));
        Assert.Equal("Ann", OwnRow(popup).textName.text);
        // The friends' rows went into the friend cache, for the map, and the cache is fresh.
        Assert.Equal(("Cy", 1), (FriendProgress.getFriendData(cy.fbId)!.displayName, FriendProgress.getFriendData(cy.fbId)!.cloudNormal));
        Assert.False(FriendProgress.isCacheExpired());
    }

    sealed class CloudRecordRecorder : EventListener<UpdateCloudRecordEvent>, IDisposable
    {
        public readonly List<int> clouds = new();
        public CloudRecordRecorder() => EventManager.AddListener(this);
        public void OnEvent(UpdateCloudRecordEvent e) => clouds.Add(e.cloud);
        public void Dispose() => EventManager.RemoveListener(this);
    }

    [Fact]
    public void The_friends_board_brings_the_players_better_record_from_the_server_to_the_device()
    {
        var (ann, _, _, _) = Friends();
        // This device lost its record (the server keeps the better one).
        GameProgress.setCloudRecordToLocal(_level, 100, 1);
        using var told = new CloudRecordRecorder();

        var popup = CanvasGlobal.instance!.showCloudLeaderboard(_level);
        popup.onClickTabFriend();
        Assert.True(ann.device.Pump(() => told.clouds.Count > 0), "the record was not raised");

        Assert.Equal((7_000_000, 3), (GameProgress.getCloudScore(_level), GameProgress.getCloudStars(_level)));
        Assert.Equal([_level], told.clouds);
    }

    [Fact]
    public void A_failed_global_request_shows_the_list_cached_for_that_level_and_no_dialog()
    {
        var (ann, _, _, _) = Friends();
        var first = CanvasGlobal.instance!.showCloudLeaderboard(_level);
        Assert.True(Loaded(ann.device, first));
        first.Close();
        Assert.True(ann.device.Pump(() => !first.gameObject.IsAlive));

        Proxy.Decide = r => r.Function == "getCloudLeaderboardGlobal" ? Fault.ServerError : Fault.Pass;
        var again = CanvasGlobal.instance!.showCloudLeaderboard(_level);
        Assert.True(Loaded(ann.device, again), "the cached board was not shown");

        Assert.Equal(["Bo", "Di", "Cy", "Ann"], Names(again));
        Assert.Equal(Fault.ServerError, Proxy.RequestsOf("getCloudLeaderboardGlobal").Last().Fault);
        Assert.Equal("Ann", OwnRow(again).textName.text);
        Assert.DoesNotContain(ann.device.Engine.Roots, r => r.IsAlive && r.GetComponentInChildren<BasicDialog>() is not null);

        // Another level has no cache of its own: its board is empty, not level 12's.
        var other = CanvasGlobal.instance!.showCloudLeaderboard(_level + 1);
        Assert.True(ann.device.Pump(() => other.emptyMarker.activeSelf), "the empty marker did not show");
        Assert.Empty(other.shownRecords);
    }

    [Fact]
    public void An_answer_that_arrives_after_the_board_closed_is_cached_and_goes_no_further()
    {
        var (ann, _, _, _) = Friends();
        Proxy.Delay = TimeSpan.FromSeconds(1.5);
        Proxy.Decide = r => r.Function == "getUserLeaderboardGlobal" ? Fault.Delay : Fault.Pass;
        using var log = new LogRecorder();

        var popup = CanvasGlobal.instance!.showUserLeaderboard();
        ann.device.Engine.StepFrame();
        popup.Close();
        ann.device.PumpIdle();

        Assert.False(popup.gameObject.IsAlive);
        Assert.Empty(popup.listRecordGlobal);
        Assert.Contains("\"Ann\"", Settings.Store.GetString(StoreKeys.UserLeaderboardGlobal, ""));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_player_board_ranks_by_level_then_stars_on_both_tabs()
    {
        // High levels, so that the four are among the 50 best of every player the tests made.
        var bo = SignUp("Bo", 0, reached: 199, stars: 300);
        var cy = SignUp("Cy", 0, reached: 199, stars: 200);
        var di = SignUp("Di", 0, reached: 200, stars: 10);
        var ann = SignUp("Ann", 0, reached: 198, stars: 400);
        FriendProgress.saveFacebookFriends([bo.fbId, cy.fbId]);
        ShellScenes.EnsureGlobals();

        var popup = CanvasGlobal.instance!.showUserLeaderboard();
        Assert.True(Loaded(ann.device, popup), "the global board did not come");
        // Other tests' players are on it too: these four keep their order among them.
        var ours = new[] { ann, bo, cy, di }.Select(p => p.id).ToHashSet();
        Assert.Equal(["Di", "Bo", "Cy", "Ann"], popup.shownRecords.Where(r => ours.Contains(r.user.id)).Select(r => r.user.displayName));
        Assert.InRange(popup.shownRecords.Count, 4, 50);

        popup.onClickTabFriend();
        Assert.True(ann.device.Pump(() => popup.isFriendDataLoaded && popup.visibleRows.Any()), "the friends' board did not come");
        Assert.Equal(["Bo", "Cy", "Ann", "InviteRow"], Names(popup));
        var own = OwnRow(popup);
        Assert.Equal(("Ann", "400"), (own.textName.text, own.textStars.text));
        Assert.Equal(199, FriendProgress.getFriendData(bo.fbId)!.cloudNormal);
    }

    /// <summary>A player of the seeded social network (server/idp/seed.json) signed up through it, with a record on the test's level.</summary>
    OnlineDevice SeededPlayer(string email, string name, int score, int reached)
    {
        var device = SignedUpDevice(name, "FB", email);
        GameProgress.setCloudRecord(_level, score, 3);
        GameProgress.setHighestCloudNormalAndStars(reached, reached * 2);
        device.PumpIdle();
        return device;
    }

    [Fact]
    public void Connecting_from_the_connect_row_signs_in_at_the_social_network_attaches_it_and_fills_the_friends_tab()
    {
        // Edsger and Ken are friends at the seeded social network; Edsger plays with a Google account.
        const string EdsgerFb = "100000000000004", KenFb = "100000000000008";
        var ken = SeededPlayer("ken@example.test", "Ken Thompson", 9_000, reached: 30);
        var edsger = SignedUpDevice("Edsger", "GG", BackendServer.NewEmail("edsger"));
        GameProgress.setCloudRecord(_level, 6_000, 2);
        edsger.PumpIdle();

        var browser = new ScriptedBrowser { name = "Edsger Dijkstra", email = "edsger@example.test" };
        UrlOpener.Current = browser;
        var config = IdentityConfig.parse("{}", _ => null);
        foreach (var provider in config.providers.Values) provider.issuer = Server.IdpIssuer;
        config.provider("FB").graphUrl = Server.IdpIssuer;
        IdentityServices.Current.config = config;
        ShellScenes.EnsureGlobals();
        Proxy.Forget();

        var popup = CanvasGlobal.instance!.showCloudLeaderboard(_level);
        popup.onClickTabFriend();
        Assert.True(edsger.Pump(() => popup.visibleRows.Any()));
        Assert.Equal(["ConnectRow"], Names(popup));
        Assert.Empty(Proxy.RequestsOf("getCloudLeaderboardFriend"));

        popup.visibleRows.Single(r => r.name == popup.connectRow.name).GetComponentInChildren<Button>()!.Click();
        Assert.True(edsger.Pump(() => popup.isFriendDataLoaded && popup.endRowIsInvite == true && popup.visibleRows.Any(), 120),
            "the friends tab did not fill after connecting");

        Assert.Equal(["Ken Thompson", "Edsger", "InviteRow"], Names(popup));
        Assert.Equal("Edsger", OwnRow(popup).textName.text);
        Assert.Single(browser.opened);
        Assert.Equal(EdsgerFb, Server.StoredUser(edsger.UserId)["fbId"]!.GetValue<string>());
        Assert.Equal(EdsgerFb, GlimmerpopUser.mainUser().facebookId);
        // The friends who play came from the social network (Alan has no account here), the player last.
        var sent = JsonDocument.Parse(Proxy.RequestsOf("getCloudLeaderboardFriend").Last().Body).RootElement;
        var ids = sent.GetProperty("friendIds").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains(KenFb, ids);
        Assert.Equal(EdsgerFb, ids[^1]);
        Assert.Equal(30, FriendProgress.getFriendData(KenFb)!.cloudNormal);
        Assert.False(FriendProgress.isCacheExpired());
        Assert.DoesNotContain(edsger.Engine.Roots, r => r.IsAlive && r.GetComponentInChildren<BasicDialog>() is not null);

        // On Ken's side Edsger is now a friend who plays; his record is found by his social-network
        // id, though his account's provider id is Google's.
        ken.Use();
        FriendProgress.getFriendProgressFromNetwork([EdsgerFb]);
        ken.PumpIdle();
        Assert.Equal("Edsger", FriendProgress.getFriendData(EdsgerFb)?.displayName);
    }
}
