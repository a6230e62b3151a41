using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>
/// The last answer of each leaderboard, kept raw in the store so that a board opened offline (or
/// whose request failed) still shows what it showed before. Only non-empty answers are kept.
/// The <c>on...Answer</c> operations are what every leaderboard answer goes through before a
/// popup sees it.
/// </summary>
public static class LeaderboardHelper
{
    static SettingsStore store => Settings.Store;

    public static void cacheCloudLeaderboardGlobal(int level, string json) => cache(StoreKeys.CloudLeaderboardGlobal(level), json);
    public static List<LeaderboardRecord>? getCachedCloudLeaderboardGlobal(int level) => cached(StoreKeys.CloudLeaderboardGlobal(level), true);

    public static void cacheCloudLeaderboardFriend(int level, string json) => cache(StoreKeys.CloudLeaderboardFriend(level), json);
    public static List<LeaderboardRecord>? getCachedCloudLeaderboardFriend(int level) => cached(StoreKeys.CloudLeaderboardFriend(level), true);

    public static void cacheUserLeaderboardGlobal(string json) => cache(StoreKeys.UserLeaderboardGlobal, json);
    public static List<LeaderboardRecord>? getCachedUserLeaderboardGlobal() => cached(StoreKeys.UserLeaderboardGlobal, false);

    public static void cacheUserLeaderboardFriend(string json) => cache(StoreKeys.UserLeaderboardFriend, json);
    public static List<LeaderboardRecord>? getCachedUserLeaderboardFriend() => cached(StoreKeys.UserLeaderboardFriend, false);

    static void cache(string key, string json)
    {
        store.SetString(key, json);
        store.Save();
    }

    static List<LeaderboardRecord>? cached(string key, bool levelRecords)
    {
        string json = store.GetString(key, "");
        return json.Length == 0 ? null : LeaderboardRecord.readAnswer(json, levelRecords);
    }

    // ---- Answers ----------------------------------------------------------------------------------

    /// <summary>The rows of a global level board's answer, kept when there are any; null when it failed.</summary>
    public static List<LeaderboardRecord>? onCloudLeaderboardGlobalAnswer(int level, string? json) =>
        keepIfRows(json, true, j => cacheCloudLeaderboardGlobal(level, j));

    public static List<LeaderboardRecord>? onUserLeaderboardGlobalAnswer(string? json) =>
        keepIfRows(json, false, cacheUserLeaderboardGlobal);

    /// <summary>
    /// A friends' level board: kept, its friends' rows refresh the friend cache, and the player's
    /// own row raises the level's local record when it is better (the map and the start popup are told).
    /// </summary>
    public static List<LeaderboardRecord>? onCloudLeaderboardFriendAnswer(int level, string? json)
    {
        var rows = keepIfRows(json, true, j => cacheCloudLeaderboardFriend(level, j));
        if (rows is not { Count: > 0 }) return rows;
        foreach (var row in rows)
        {
            if (!row.isMainUser) FriendProgress.saveFriendData(row.user);
            else if (GameProgress.updateLocalRecord(level, row.score, row.stars)) EventManager.TriggerEvent(new UpdateCloudRecordEvent(level));
        }
        FriendProgress.saveCachingTime();
        return rows;
    }

    public static List<LeaderboardRecord>? onUserLeaderboardFriendAnswer(string? json)
    {
        var rows = keepIfRows(json, false, cacheUserLeaderboardFriend);
        if (rows is not { Count: > 0 }) return rows;
        foreach (var row in rows)
            if (!row.isMainUser) FriendProgress.saveFriendData(row.user);
        FriendProgress.saveCachingTime();
        return rows;
    }

    static List<LeaderboardRecord>? keepIfRows(string? json, bool levelRecords, Action<string> keep)
    {
        var rows = LeaderboardRecord.readAnswer(json, levelRecords);
        if (rows is { Count: > 0 }) keep(json!);
        return rows;
    }
}
