/*
 * Checks what happens to a leaderboard answer between the server and the popup. The cache methods
 * store the raw JSON under a key per board, and the getCached methods parse it again on every
 * read. The answer handlers parse first and cache only an answer that has rows; those for friends
 * also refresh the friend cache, and the one for a level can raise the player's own record. Every
 * test calls Fresh first, because the settings, the player and the friend data are reached through
 * static members.
 */
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Online;

public class LeaderboardHelperTests
{
    /// <summary>
    /// Listens from construction until Dispose, so a using declaration limits it to one test and
    /// the listener does not stay registered.
    /// </summary>
    sealed class CloudRecordRecorder : EventListener<UpdateCloudRecordEvent>, IDisposable
    {
        public readonly List<int> clouds = new();
        public CloudRecordRecorder() => EventManager.AddListener(this);
        public void OnEvent(UpdateCloudRecordEvent e) => clouds.Add(e.cloud);
        public void Dispose() => EventManager.RemoveListener(this);
    }

    /// <summary>
    /// The wall clock stands still at a fixed time, so whether the friend cache has expired does
    /// not depend on when the tests run. The player's id "me" and social network id "100" match the
    /// own row in the boards below.
    /// </summary>
    static Engine Fresh()
    {
        var engine = new Engine { WallClock = new ManualWallClock(new DateTime(2026, 12, 25, 12, 0, 0)) };
        Settings.ResetToMemory();
        GlimmerpopUser.main = new GlimmerpopUser { id = "me", providerId = "FB", providerUid = "100", facebookId = "100", displayName = "Me" };
        return engine;
    }

    /// <summary>
    /// Ann leads with 900 and the player has 500, the score that the record tests compare with.
    /// </summary>
    static readonly string Board = ScriptedBoardBackend.LevelBoard(("u1", "Ann", "201", 900), ("me", "Me", "100", 500));

    /// <summary>Each of the eight operations, as a pair of cache and read-back, by its store key.</summary>
    public static TheoryData<string, string> Caches => new()
    {
        { "cloud global", StoreKeys.CloudLeaderboardGlobal(12) },
        { "cloud friend", StoreKeys.CloudLeaderboardFriend(12) },
        { "user global", StoreKeys.UserLeaderboardGlobal },
        { "user friend", StoreKeys.UserLeaderboardFriend },
    };

    /// <summary>
    /// Binds level 12 into the two level boards, so that all four boards share one shape. The last
    /// arm serves "user friend" and would also catch a misspelt name.
    /// </summary>
    static (Action<string> cache, Func<List<LeaderboardRecord>?> read, string json) Operations(string which) => which switch
    {
        "cloud global" => (j => LeaderboardHelper.cacheCloudLeaderboardGlobal(12, j), () => LeaderboardHelper.getCachedCloudLeaderboardGlobal(12), Board),
        "cloud friend" => (j => LeaderboardHelper.cacheCloudLeaderboardFriend(12, j), () => LeaderboardHelper.getCachedCloudLeaderboardFriend(12), Board),
        "user global" => (LeaderboardHelper.cacheUserLeaderboardGlobal, LeaderboardHelper.getCachedUserLeaderboardGlobal, ScriptedBoardBackend.PlayerBoard(("u1", "Ann", "201", 30), ("me", "Me", "100", 9))),
        _ => (LeaderboardHelper.cacheUserLeaderboardFriend, LeaderboardHelper.getCachedUserLeaderboardFriend, ScriptedBoardBackend.PlayerBoard(("u1", "Ann", "201", 30), ("me", "Me", "100", 9))),
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void Each_cache_keeps_the_raw_answer_under_its_key_and_reads_back_its_rows(string which, string key)
    {
        Fresh();
        var (cache, read, json) = Operations(which);
        // Nothing is cached yet, which reads as null and not as an empty list.
        Assert.Null(read());

        cache(json);

        Assert.Equal(json, Settings.Store.GetString(key));
        var rows = read()!;
        Assert.Equal(["Ann", "Me"], rows.Select(r => r.user.displayName));
        Assert.Equal([false, true], rows.Select(r => r.isMainUser));

        // Valid JSON whose result is a number, not a list, must also read as no cache instead of
        // throwing.
        Settings.Store.SetString(key, "{\"result\": 3}");
        Assert.Null(read());
    }

    /// <summary>
    /// Stands for a request that failed, a board without rows and an answer that is no JSON at all.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"result\":[]}")]
    [InlineData("<html>")]
    public void A_failed_or_empty_answer_leaves_the_cached_board_as_it_was(string? answer)
    {
        Fresh();
        LeaderboardHelper.cacheCloudLeaderboardGlobal(12, Board);

        LeaderboardHelper.onCloudLeaderboardGlobalAnswer(12, answer);

        Assert.Equal(Board, Settings.Store.GetString(StoreKeys.CloudLeaderboardGlobal(12)));
        // A missing key reads as an empty string, so level 13 has stayed untouched.
        Assert.Equal("", Settings.Store.GetString(StoreKeys.CloudLeaderboardGlobal(13)));
    }

    [Fact]
    public void A_level_answer_keeps_score_stars_and_the_players_public_members()
    {
        Fresh();
        var rows = LeaderboardHelper.onCloudLeaderboardGlobalAnswer(12, Board)!;

        var ann = rows[0];
        Assert.Equal((12, 900, 3), (ann.cloud, ann.score, ann.stars));
        // The board carries one social network id, and it serves both as the old facebookId and as
        // the provider's uid.
        Assert.Equal(("u1", "201", "201", "FB"), (ann.user.id, ann.user.facebookId, ann.user.providerUid, ann.user.providerId));
        Assert.Equal(Board, Settings.Store.GetString(StoreKeys.CloudLeaderboardGlobal(12)));
    }

    [Theory]
    [InlineData(300, 1, 500, new[] { 12 })] // the server knows a better result: it comes to the device, and the map is told
    [InlineData(800, 2, 800, new int[0])]   // the device's own is better: it stays
    public void A_friends_level_answer_raises_the_players_own_record_when_it_is_better(int localScore, int localStars, int after, int[] told)
    {
        Fresh();
        // The board says 500 for the player. A local 300 is below that and is raised, with one
        // event for level 12; a local 800 stays, without an event.
        GameProgress.setCloudRecordToLocal(12, localScore, localStars);
        // Created after the local record is set, so it counts only what the answer causes.
        using var events = new CloudRecordRecorder();

        LeaderboardHelper.onCloudLeaderboardFriendAnswer(12, Board);

        Assert.Equal(after, GameProgress.getCloudScore(12));
        Assert.Equal(told, events.clouds);
        // The friends' rows refresh the friend cache; the player is not their own friend.
        Assert.Equal("Ann", FriendProgress.getFriendData("201")!.displayName);
        Assert.Null(FriendProgress.getFriendData("100"));
        // Handling the answer also sets the time of the friend cache, which starts out expired.
        Assert.False(FriendProgress.isCacheExpired());
    }

    [Fact]
    public void A_friends_player_answer_refreshes_the_friend_cache_and_its_time()
    {
        Fresh();
        LeaderboardHelper.onUserLeaderboardFriendAnswer(ScriptedBoardBackend.PlayerBoard(("u1", "Ann", "201", 30), ("me", "Me", "100", 9)));

        // On the players' board the number is the level reached, and it ends up in the friend's
        // cloudNormal.
        Assert.Equal(30, FriendProgress.getFriendData("201")!.cloudNormal);
        Assert.Null(FriendProgress.getFriendData("100"));
        Assert.False(FriendProgress.isCacheExpired());
    }

    [Fact]
    public void An_empty_friends_answer_touches_neither_cache()
    {
        Fresh();
        LeaderboardHelper.onCloudLeaderboardFriendAnswer(12, "{\"result\":[]}");

        // The cache of a new store counts as expired, so this shows that the empty answer did not
        // renew its time.
        Assert.True(FriendProgress.isCacheExpired());
        Assert.False(Settings.Store.HasKey(StoreKeys.CloudLeaderboardFriend(12)));
    }
}
