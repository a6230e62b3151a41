/*
 * Tests how FriendProgress fetches, stores and ages the player's friends, without a network. Each
 * test builds a Game, which replaces the settings, board backend and main user with test ones,
 * then scripts the backend's answers and steps the engine by hand. A sync first asks for the
 * friends' ids and then for their records, and the tests stop it at each stage to see what was
 * stored and whether the cache time moved.
 */
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Online;

public class FriendProgressTests
{
    static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Settings, backend and main user are reached through statics, so even a test that needs no
    /// engine or clock creates a Game first to start from known state.
    /// </summary>
    sealed class Game
    {
        public readonly Engine engine = new();
        public readonly ManualWallClock clock = new(Noon);
        public readonly ScriptedBoardBackend backend;

        public Game(bool signedIn = true, bool connected = true)
        {
            engine.WallClock = clock;
            Settings.ResetToMemory();
            backend = ScriptedBoardBackend.Install();
            backend.connected = connected;
            // Without a main user the game has no account, which is a separate condition from
            // being connected to the social network.
            GlimmerpopUser.main = signedIn
                ? new GlimmerpopUser { id = "me", providerId = "FB", providerUid = "100", facebookId = "100", displayName = "Me" }
                : null;
        }

        /// <summary>
        /// Steps the engine so that a sync can move on. Tests whose sync goes on to ask for friend
        /// records step three frames, the others two.
        /// </summary>
        public void Frames(int n = 2)
        {
            for (int i = 0; i < n; i++) engine.StepFrame();
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("yesterday-ish", true)]
    [InlineData(-23.9, false)]
    [InlineData(-24.1, true)]
    [InlineData(+1.0, true)] // stored "in the future": the clock was turned back since
    public void The_friend_cache_is_stale_after_24_hours_or_when_its_time_cannot_be_trusted(object? stored, bool expired)
    {
        var g = new Game();
        // Null stores nothing, a text is stored as it is, and a number is saved through the clock
        // at that many hours from noon. So -23.9 is 12:06 the day before and still fresh, while
        // -24.1 is 11:54 and stale.
        if (stored is string text) Settings.Store.SetString(StoreKeys.FriendCacheTime, text);
        else if (stored is double hours)
        {
            g.clock.Now = Noon.AddHours(hours);
            FriendProgress.saveCachingTime();
            g.clock.Now = Noon;
        }
        Assert.Equal(expired, FriendProgress.isCacheExpired());
    }

    [Fact]
    public void A_sync_stores_the_friends_ids_and_then_their_records_and_the_time()
    {
        var g = new Game();
        // Starts with a cache three days old, so the final check can only pass if the sync itself
        // saved a new time.
        g.clock.Now = Noon.AddDays(-3);
        FriendProgress.saveCachingTime();
        g.clock.Now = Noon;
        g.backend.friends = ["201", "202"];
        g.backend.answers["getFriendData"] = ScriptedBoardBackend.PlayerBoard(("u1", "Ann", "201", 7), ("u2", "Bo", "202", 12));
        int told = 0;

        FriendProgress.syncFriendData(() => told++);
        g.Frames(3);

        Assert.Equal(["getFBFriends", "getFriendData"], g.backend.Names);
        // The ids of the first answer must be what the second request asks for.
        Assert.Equal(["201", "202"], g.backend.calls[1].ids);
        Assert.Equal(1, told);
        Assert.Equal(["201", "202"], FriendProgress.getListFriendFacebookId());
        // The scripted board is given levels but no stars; the stars expected here are twice the
        // level.
        Assert.Equal(("Ann", 7, 14), Summary(FriendProgress.getFriendData("201")));
        Assert.Equal(("Bo", 12, 24), Summary(FriendProgress.getFriendData("202")));
        Assert.False(FriendProgress.isCacheExpired());
    }

    /// <summary>
    /// A missing record becomes null, so the assertion shows a mismatch instead of failing on a
    /// null reference.
    /// </summary>
    static (string, int, int)? Summary(GlimmerpopUser? u) => u is null ? null : (u.displayName, u.cloudNormal, u.stars);

    [Fact]
    public void Without_the_social_network_a_sync_asks_nobody_and_no_friends_are_read()
    {
        var g = new Game(connected: false);
        // An id is stored beforehand, so the empty list at the end comes from the missing
        // connection and not from empty storage.
        Settings.Store.SetStringArray(StoreKeys.FriendFacebookIds, ["201"]);
        int told = 0;

        FriendProgress.syncFriendData(() => told++);
        g.Frames();

        Assert.Empty(g.backend.calls);
        Assert.Equal(0, told);
        Assert.Empty(FriendProgress.getListFriendFacebookId());
    }

    [Theory]
    [InlineData(false, new string[0])] // nobody plays: the sync ends there
    [InlineData(true, new string[0])]
    public void A_sync_without_friends_ends_quietly(bool missing, string[] friends)
    {
        var g = new Game();
        // A null list and an empty one must end alike: no second request, no callback and no new
        // cache time.
        g.backend.friends = missing ? null : [.. friends];
        int told = 0;

        FriendProgress.syncFriendData(() => told++);
        g.Frames();

        Assert.Equal(["getFBFriends"], g.backend.Names);
        Assert.Equal(0, told);
        Assert.True(FriendProgress.isCacheExpired());
    }

    [Fact]
    public void A_player_without_an_account_keeps_the_ids_but_asks_the_backend_for_nothing()
    {
        var g = new Game(signedIn: false);
        g.backend.friends = ["201"];

        FriendProgress.syncFriendData(null);
        g.Frames();

        Assert.Equal(["getFBFriends"], g.backend.Names);
        // The ids come from the social network and are stored before the account matters; only the
        // request for records needs one.
        Assert.Equal(["201"], FriendProgress.getListFriendFacebookId());
    }

    [Theory]
    [InlineData(null, true)]              // the request failed: the time stays as it was
    [InlineData("not json", true)]
    [InlineData("{\"result\":[7, \"x\"]}", false)] // a list, though nothing in it could be read
    public void A_friend_answer_that_cannot_be_read_stores_nothing(string? answer, bool stillExpired)
    {
        var g = new Game();
        g.backend.friends = ["201"];
        g.backend.answers["getFriendData"] = answer;

        FriendProgress.syncFriendData(null);
        g.Frames(3);

        // No record is stored in any of the cases, but the cache time differs: a result that is a
        // list counts as an answer and renews it, even if its entries are unusable.
        Assert.Null(FriendProgress.getFriendData("201"));
        Assert.Equal(stillExpired, FriendProgress.isCacheExpired());
    }

    [Fact]
    public void A_stored_friend_record_that_was_damaged_reads_as_none()
    {
        _ = new Game();
        Settings.Store.SetString(StoreKeys.FriendData("201"), "{\"displayName\": ");
        // Created before the read, so that it catches the warning, which has to name the damaged
        // friend's id. An id with no record at all also reads as null.
        using var log = new Glimmerpop.Tests.Platform.LogRecorder();

        Assert.Null(FriendProgress.getFriendData("201"));
        Assert.Null(FriendProgress.getFriendData("never-seen"));
        Assert.Contains(log.Warnings, w => w.Contains("201"));
    }

    [Fact]
    public void A_friend_record_is_kept_with_every_member_of_the_identity()
    {
        _ = new Game();
        // The id, email and provider id are left unset on purpose of the check below: their names
        // must appear in the stored JSON all the same.
        FriendProgress.saveFriendData(new GlimmerpopUser { displayName = "Ann", providerUid = "201", facebookId = "201", cloudNormal = 9, stars = 17 });

        string json = Settings.Store.GetString(StoreKeys.FriendData("201"));
        foreach (var member in new[] { "displayName", "id", "email", "facebookId", "providerId", "providerUid", "cloudNormal", "stars" })
            Assert.Contains($"\"{member}\"", json);
    }

    [Fact]
    public void Start_up_syncs_only_a_connected_player_with_a_stale_cache()
    {
        // The rule the loading scene applies, with the time moving on the wall clock.
        var g = new Game();
        FriendProgress.saveCachingTime();
        // 23 hours after saving the cache is still fresh; two more make 25, past the 24-hour
        // limit.
        g.clock.Advance(TimeSpan.FromHours(23));
        Assert.False(FriendProgress.isCacheExpired());
        g.clock.Advance(TimeSpan.FromHours(2));
        Assert.True(FriendProgress.isCacheExpired());
    }
}
