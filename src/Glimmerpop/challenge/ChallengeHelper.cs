using System.Globalization;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Challenge;

/// <summary>
/// The challenge's rules and its memory on the device: when the season ends, how often its level
/// was played, the cached current and previous seasons (so the challenge screen opens at once),
/// how records compare, and the player's rank and prize tier.
/// </summary>
public static class ChallengeHelper
{
    /// <summary>Ranks above this are shown as "50+".</summary>
    public const int LEADERBOARD_LIMIT = 50;
    public const int GEM_PRICE_FOR_RETRY = 5;

    /// <summary>The current season's data counts as fresh this long after it was stored.</summary>
    public static readonly TimeSpan CacheValidity = TimeSpan.FromHours(24);
    /// <summary>Its leaderboard counts as fresh this long.</summary>
    public static readonly TimeSpan RecordCacheValidity = TimeSpan.FromHours(1);

    static SettingsStore Store => Settings.Store;

    // ---- The end of the season ------------------------------------------------------------------

    /// <summary>Whole seconds from now to the stored end of the season; 0 when none is stored or it has passed.</summary>
    public static long getRemainingTimeSeconds()
    {
        if (readDate(StoreKeys.ChallengeRemainingTimeClient) is not { } end) return 0;
        double seconds = (end - WallClock.Now).TotalSeconds;
        return seconds > 0 ? (long)seconds : 0;
    }

    public static bool isChallengeExpired() => getRemainingTimeSeconds() <= 0;

    public static void cacheRemainingTimeSeconds(long seconds) =>
        writeDate(StoreKeys.ChallengeRemainingTimeClient, WallClock.Now.AddSeconds(seconds));

    /// <summary>
    /// A span of seconds as the challenge shows it: days and hours, hours and minutes, or minutes
    /// and seconds, whichever is the largest unit it holds. Score-kind records (seconds) read the same.
    /// </summary>
    public static string exchangeSecondsToMinutes(long t)
    {
        if (t < 0) return Localization.Get("min_second", ("MIN", "0"), ("SEC", "0"));
        long days = t / 86400, hours = t / 3600 % 24, minutes = t / 60 % 60, seconds = t % 60;
        if (days > 0) return Localization.Get("day_hour", ("DAY", days), ("HOUR", hours));
        if (hours > 0) return Localization.Get("hour_min", ("HOUR", hours), ("MIN", minutes));
        return Localization.Get("min_second", ("MIN", minutes), ("SEC", seconds));
    }

    // ---- Plays --------------------------------------------------------------------------------

    public static int getPlayCount(long cid) => Store.GetInt(StoreKeys.ChallengePlayCount(cid.ToString(CultureInfo.InvariantCulture)), 0);

    public static void increasePlayCount(long cid)
    {
        Store.SetInt(StoreKeys.ChallengePlayCount(cid.ToString(CultureInfo.InvariantCulture)), getPlayCount(cid) + 1);
        Store.Save();
    }

    /// <summary>The first play of a season is free: after it (or with a record from another device) each costs.</summary>
    public static bool isChallengePlayed(ChallengeData data) => getPlayCount(data.cid) > 0 || data.myRecord > 0;

    // ---- The caches ---------------------------------------------------------------------------

    public static void cacheChallengeData(ChallengeData data) => cacheChallengeData(data.toAnswerJson());

    /// <summary>Stores an answer {"result": season} as the current season; its data counts as fresh from now.</summary>
    public static void cacheChallengeData(string json)
    {
        Store.SetString(StoreKeys.CurrentChallengeData, json);
        writeDate(StoreKeys.ChallengeCacheUpdatedAt, WallClock.Now);
    }

    public static void cacheChallengeDataWithRecord(ChallengeData data) => cacheChallengeDataWithRecord(data.toAnswerJson());

    /// <summary>As <see cref="cacheChallengeData(string)"/>, and its leaderboard counts as fresh too.</summary>
    public static void cacheChallengeDataWithRecord(string json)
    {
        cacheChallengeData(json);
        writeDate(StoreKeys.ChallengeRecordCacheUpdatedAt, WallClock.Now);
    }

    /// <summary>Stores the season as current without calling it fresh (a change made on the device).</summary>
    public static void storeCurrentChallengeData(ChallengeData data)
    {
        Store.SetString(StoreKeys.CurrentChallengeData, data.toAnswerJson());
        Store.Save();
    }

    /// <summary>
    /// Stores a season changed on the device (a record, the leaderboard a record brought) in the
    /// cache that holds it by the server's latest ids: the current one while it runs, the old one
    /// once it has ended. A record answered after its season ended must not bring the season back
    /// as the running one. <paramref name="fresh"/>: its leaderboard has just come from the server.
    /// </summary>
    public static void cacheSeason(ChallengeData data, bool fresh = false)
    {
        long current = getClientChallengeId();
        if (current == 0 || current == data.cid)
        {
            if (fresh) cacheChallengeDataWithRecord(data);
            else storeCurrentChallengeData(data);
            return;
        }
        if (data.cid != getClientOldChallengeId()) return;
        var ended = data.copy();
        ended.isCurrent = false;
        if (getCachedOldChallengeData() is { } cached)
        {
            ended.isFinal = cached.isFinal;
            ended.isClaimed = cached.isClaimed;
        }
        cacheOldChallengeData(ended);
    }

    public static void cacheSeasonWithRecord(ChallengeData data) => cacheSeason(data, fresh: true);

    /// <summary>The cached current season; null when there is none or it cannot be read.</summary>
    public static ChallengeData? getCachedChallengeData() => ChallengeJson.fromAnswerJson(Store.GetString(StoreKeys.CurrentChallengeData, ""));

    public static ChallengeData? getCachedOldChallengeData() => ChallengeJson.fromAnswerJson(Store.GetString(StoreKeys.OldChallengeData, ""));

    public static void cacheOldChallengeData(ChallengeData data)
    {
        Store.SetString(StoreKeys.OldChallengeData, data.toAnswerJson());
        if (data.cid != 0) Store.SetString(StoreKeys.OldChallengeId, data.cid.ToString(CultureInfo.InvariantCulture));
        Store.Save();
    }

    /// <summary>The previous season is settled: it is final, and (when it was cached) claimed or not as told.</summary>
    public static void setOldChallengeDataToFinal(bool isClaimed)
    {
        var old = getCachedOldChallengeData();
        if (old is null) old = new ChallengeData();
        else old.isClaimed = isClaimed;
        old.isFinal = true;
        cacheOldChallengeData(old);
    }

    public static void clearCurrentChallengeDataCache()
    {
        Store.DeleteKey(StoreKeys.CurrentChallengeData);
        Store.DeleteKey(StoreKeys.ChallengeCacheUpdatedAt);
        Store.DeleteKey(StoreKeys.ChallengeRecordCacheUpdatedAt);
        Store.Save();
    }

    /// <summary>A past season's answer, kept for its leaderboard tab.</summary>
    public static void cacheChallengeDataBySeason(int season, string json)
    {
        Store.SetString(StoreKeys.ChallengeDataSeason(season), json);
        Store.Save();
    }

    public static ChallengeData? getChallengeDataBySeason(int season) =>
        ChallengeJson.fromAnswerJson(Store.GetString(StoreKeys.ChallengeDataSeason(season), ""));

    public static bool isChallengeCacheValid() => isFresh(StoreKeys.ChallengeCacheUpdatedAt, CacheValidity);

    public static bool isChallengeRecordCacheValid() => isFresh(StoreKeys.ChallengeRecordCacheUpdatedAt, RecordCacheValidity);

    static bool isFresh(string key, TimeSpan validity) =>
        readDate(key) is { } stored && WallClock.Now - stored < validity && stored <= WallClock.Now;

    public static long getClientChallengeId() => readId(StoreKeys.CurrentChallengeId);

    public static long getClientOldChallengeId() => readId(StoreKeys.OldChallengeId);

    /// <summary>
    /// Keeps the two cached seasons in step with the server's ids: when the server's previous
    /// season is the one cached as current, that season has just ended and becomes the old one;
    /// when the server's previous season is not the one cached as old, the device missed a whole
    /// season and both caches are stale.
    /// </summary>
    public static void syncChallengeCaches(long challengeId, long oldChallengeId)
    {
        long current = getClientChallengeId(), old = getClientOldChallengeId();
        if (current != 0 && oldChallengeId == current)
        {
            if (Store.HasKey(StoreKeys.CurrentChallengeData))
                Store.SetString(StoreKeys.OldChallengeData, Store.GetString(StoreKeys.CurrentChallengeData, ""));
            clearCurrentChallengeDataCache();
        }
        else if (old != 0 && oldChallengeId != old)
        {
            clearCurrentChallengeDataCache();
            Store.DeleteKey(StoreKeys.OldChallengeData);
        }
        if (challengeId != 0) Store.SetString(StoreKeys.CurrentChallengeId, challengeId.ToString(CultureInfo.InvariantCulture));
        if (oldChallengeId != 0) Store.SetString(StoreKeys.OldChallengeId, oldChallengeId.ToString(CultureInfo.InvariantCulture));
        Store.Save();
    }

    // ---- Records, rank and prize ----------------------------------------------------------------

    /// <summary>
    /// Whether <paramref name="newScore"/> beats <paramref name="myRecord"/>: in a Time season the
    /// higher score; in a Score season the shorter time, from 1 s (0 is no record).
    /// </summary>
    public static bool isBetterRecord(ChallengeLimitType kind, int newScore, int myRecord) =>
        kind == ChallengeLimitType.Score
            ? newScore >= 1 && (myRecord == 0 || newScore < myRecord)
            : newScore > myRecord;

    /// <summary>
    /// A finished challenge level's result: when it beats the player's record it becomes the record,
    /// shows in the leaderboard at once and is sent. Returns whether it did.
    /// </summary>
    public static bool submitRecord(ChallengeData data, int newScore)
    {
        if (!isBetterRecord(data.limitType, newScore, data.myRecord)) return false;
        Log.Info($"challenge: new record {newScore} in season {data.season}");
        data.myRecord = newScore;
        ChallengeClient.updateChallengeRecord(data.season, newScore);
        resyncMyRecordToLeaderboard(data);
        return true;
    }

    /// <summary>Puts the player's record into the season's leaderboard, in its place, and stores the season.</summary>
    public static void resyncMyRecordToLeaderboard(ChallengeData data)
    {
        data.records ??= new List<ChallengeRecord>();
        var mine = findMyRecord(data);
        if (mine is null)
        {
            mine = new ChallengeRecord { user = Online.ParseUser.fromMainUser(), season = data.season };
            data.records.Add(mine);
        }
        mine.score = data.myRecord;
        sortRecords(data);
        cacheSeason(data);
    }

    /// <summary>Best first: Time seasons by score from the highest, Score seasons by time from the shortest. Ties keep their order.</summary>
    public static void sortRecords(ChallengeData data)
    {
        if (data.records is not { } rows) return;
        var sorted = data.limitType == ChallengeLimitType.Score
            ? rows.OrderBy(r => r.score).ToList()
            : rows.OrderByDescending(r => r.score).ToList();
        rows.Clear();
        rows.AddRange(sorted);
    }

    static ChallengeRecord? findMyRecord(ChallengeData data)
    {
        if (data.records is null) return null;
        Online.GlimmerpopUser.initMainUser();
        string id = Online.GlimmerpopUser.main!.id;
        return data.records.FirstOrDefault(r => r.user?.objectId == id);
    }

    /// <summary>
    /// The player's rank in <paramref name="data"/>'s leaderboard, from 1: without a leaderboard
    /// <paramref name="defaultRank"/>; not in it, one below its last row (or −1 when that is the default).
    /// </summary>
    public static int getMyPosition(ChallengeData data, int defaultRank)
    {
        if (data.records is null) return defaultRank;
        int rank = defaultRank == -1 ? -1 : data.records.Count + 1;
        var mine = findMyRecord(data);
        return mine is null ? rank : data.records.IndexOf(mine) + 1;
    }

    /// <summary>The prize tier of the player's rank: the last tier whose first rank it has reached.</summary>
    public static int calculatePrizeIndex(ChallengeData data)
    {
        var prizes = data.prizes;
        if (prizes is not { Count: > 0 }) return -1;
        int rank = getMyPosition(data, 1);
        for (int i = prizes.Count - 1; i >= 0; i--)
            if (prizes[i].range <= rank) return i;
        return prizes.Count - 1;
    }

    /// <summary>A rank as the screens show it: the number up to the leaderboard's size, beyond it "50+".</summary>
    public static string rankText(int rank) => rank > LEADERBOARD_LIMIT ? $"{LEADERBOARD_LIMIT}+" : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>A record as the screens show it: a Score season's seconds as a duration, a Time season's score grouped.</summary>
    public static string recordText(ChallengeLimitType kind, int record) =>
        kind == ChallengeLimitType.Score ? exchangeSecondsToMinutes(record) : Localization.FormatNumber(record);

    // ---- Stored values --------------------------------------------------------------------------

    static long readId(string key) =>
        long.TryParse(Store.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long id) ? id : 0;

    // Date-times are kept as round-trip local text, so they read back to the same instant.
    static DateTime? readDate(string key) =>
        DateTime.TryParse(Store.GetString(key, ""), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date) ? date : null;

    static void writeDate(string key, DateTime date)
    {
        Store.SetString(key, date.ToString("o", CultureInfo.InvariantCulture));
        Store.Save();
    }
}
