using System.Globalization;
using System.Text.Json;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The friends who play, and how far each has come: their social-network ids and their records
/// are kept on the device, so the level map shows their markers without asking anybody. A sync
/// fetches the ids from the social network and the records from the backend.
/// </summary>
public static class FriendProgress
{
    /// <summary>A cache older than this is fetched again at the next start.</summary>
    public static readonly TimeSpan CACHE_LIFETIME = TimeSpan.FromHours(24);

    static readonly JsonSerializerOptions UserJson = new() { IncludeFields = true };

    static SettingsStore store => Settings.Store;

    /// <summary>
    /// Fetches the friends who play and then their records. <paramref name="callback"/> runs once
    /// their ids are stored (not when there are none, or when the social network is not connected).
    /// </summary>
    public static void syncFriendData(Action? callback)
    {
        var backend = LeaderboardBackend.current;
        if (!backend.isSocialConnected()) return;
        backend.getFBFriends(friends =>
        {
            if (friends is null || friends.Count == 0) return;
            getFriendProgressFromNetwork(friends);
            saveFacebookFriends(friends);
            callback?.Invoke();
        });
    }

    public static void saveFacebookFriends(IReadOnlyList<string> friends)
    {
        if (store.SetStringArray(StoreKeys.FriendFacebookIds, friends.Where(f => !string.IsNullOrEmpty(f)).Distinct().ToList()))
            store.Save();
    }

    /// <summary>The stored friends' ids; none while the social network is not connected.</summary>
    public static List<string> getListFriendFacebookId() =>
        LeaderboardBackend.current.isSocialConnected() ? store.GetStringArray(StoreKeys.FriendFacebookIds).ToList() : new();

    /// <summary>Asks the backend for the friends' records (a signed-in player only) and keeps every one it gets.</summary>
    public static void getFriendProgressFromNetwork(List<string> friends)
    {
        if (!GlimmerpopUser.isSignedIn()) return;
        LeaderboardBackend.current.getFriendData(friends, answer =>
        {
            // An answer whose rows cannot be read still counts as a fetch: it was a list.
            if (LeaderboardRecord.readAnswer(answer, levelRecords: false) is not { } rows) return;
            foreach (var row in rows) saveFriendData(row.user);
            saveCachingTime();
        });
    }

    public static bool isCacheExpired()
    {
        string text = store.GetString(StoreKeys.FriendCacheTime, "");
        if (!DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fetched)) return true;
        var age = WallClock.Now - fetched;
        // A fetch "in the future" means the clock was turned back since: no telling how old it is.
        return age > CACHE_LIFETIME || age < TimeSpan.Zero;
    }

    public static void saveCachingTime()
    {
        store.SetString(StoreKeys.FriendCacheTime, WallClock.Now.ToString("o", CultureInfo.InvariantCulture));
        store.Save();
    }

    /// <summary>
    /// Keeps a friend's record under the id the friend list names them by: their social-network
    /// id. A friend who signed up with Google and connected the social network later has a
    /// different provider id, under which the map would never find them; the provider id stands
    /// in only for a record without a social-network id (for players who signed up through the
    /// social network the two are the same). A record with neither is not kept.
    /// </summary>
    public static void saveFriendData(GlimmerpopUser user)
    {
        string id = string.IsNullOrEmpty(user.facebookId) ? user.providerUid : user.facebookId;
        if (string.IsNullOrEmpty(id)) return;
        store.SetString(StoreKeys.FriendData(id), JsonSerializer.Serialize(user, UserJson));
        store.Save();
    }

    /// <summary>The stored record of the friend with social-network id <paramref name="id"/>, or null when there is none or it cannot be read.</summary>
    public static GlimmerpopUser? getFriendData(string id)
    {
        string json = store.GetString(StoreKeys.FriendData(id), "");
        if (json.Length == 0) return null;
        try
        {
            return JsonSerializer.Deserialize<GlimmerpopUser>(json, UserJson);
        }
        catch (JsonException e)
        {
            Log.Warning($"friends: the record of {id} cannot be read: {e.Message}");
            return null;
        }
    }
}
