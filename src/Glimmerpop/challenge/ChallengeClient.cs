using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The challenge's six exchanges with the server and what each answer does to the caches and
/// to the season being shown. The exchanges themselves go through <see cref="server"/>.
/// </summary>
public static class ChallengeClient
{
    /// <summary>Added to every remaining time on receipt: the server still takes a record this long after the end.</summary>
    public const long GRACE_MS = 30000;

    public static IChallengeServer server
    {
        get => GameContext.Current.ChallengeServer;
        set => GameContext.Current.ChallengeServer = value;
    }

    static ChallengeData shown
    {
        get => ChallengeScene.challengeData;
        set => ChallengeScene.challengeData = value;
    }

    /// <summary>Milliseconds to the season's end with the grace added; −1 when the challenge mode is off, 0 when the query failed.</summary>
    public static void getChallengeRemainingTime(Action<long> callback) =>
        server.getChallengeRemainingTime(answer =>
        {
            if (answer is null)
            {
                callback(0);
                return;
            }
            ChallengeHelper.syncChallengeCaches(answer.challengeId, answer.oldChallengeId);
            callback(answer.remainingTime == -1 ? -1 : answer.remainingTime + GRACE_MS);
        });

    /// <summary>The current season with the player's record.</summary>
    public static void getChallengeData(Action<ChallengeData?> callback) =>
        server.getChallengeData(data => callback(onCurrentSeason(data, alwaysStore: false)));

    /// <summary>
    /// The season that ended while its prize waits for the player, else the current one. A player
    /// who is not signed in has no prize waiting: the current season is asked for.
    /// </summary>
    public static void getChallengeDataOldBeforeNew(Action<ChallengeData?> callback)
    {
        if (!GlimmerpopUser.isSignedIn())
        {
            getChallengeData(callback);
            return;
        }
        server.getChallengeDataOldBeforeNew(data => callback(onOldBeforeNew(data)));
    }

    /// <summary>Claims the ended season's prize; the answer is the current season, marked when the prize had been claimed before.</summary>
    public static void setClaimedToRecord(int season, Action<ChallengeData?> callback) =>
        server.setClaimedToRecord(season, data => callback(onCurrentSeason(data, alwaysStore: true)));

    /// <summary>One season's leaderboard (any season up to the current one).</summary>
    public static void getChallengeRecordBySeason(int season, Action<ChallengeData?> callback) =>
        server.getChallengeRecordBySeason(season, data => callback(onSeason(data)));

    /// <summary>
    /// Sends a new record; the answer brings the leaderboard as it now stands. A record that finds
    /// no server waits in the backend's journal and goes out at the next start.
    /// </summary>
    public static void updateChallengeRecord(int season, int score) =>
        server.updateChallengeRecord(season, score, answer =>
        {
            if (answer is null)
            {
                Log.Warning($"challenge: record {score} of season {season} not taken");
                return;
            }
            onRecordAnswer(season, answer);
        });

    // ---- The answers ------------------------------------------------------------------------------

    /// <summary>A season answer is one with a challenge in it: cid 0 is the server saying it has none.</summary>
    static ChallengeData? usable(ChallengeData? data, string what)
    {
        if (data is { cid: not 0 }) return data;
        if (data is not null) Log.Warning($"challenge: the {what} came without a season");
        return null;
    }

    static void settle(ChallengeData data)
    {
        data.remainingTime += GRACE_MS;
        ChallengeHelper.cacheRemainingTimeSeconds(data.remainingTime / 1000);
    }

    internal static ChallengeData? onCurrentSeason(ChallengeData? answer, bool alwaysStore)
    {
        if (usable(answer, "current season") is not { } data) return null;
        settle(data);
        if (alwaysStore || shown.cid == 0 || shown.cid != data.cid)
        {
            ChallengeHelper.syncChallengeCaches(data.cid, data.oldCID);
            ChallengeHelper.cacheChallengeData(data);
        }
        return data;
    }

    internal static ChallengeData? onOldBeforeNew(ChallengeData? answer)
    {
        if (usable(answer, "old-before-new season") is not { } data) return null;
        if (data.isCurrent)
        {
            // The server answers the new season: the previous one is settled.
            settle(data);
            ChallengeHelper.syncChallengeCaches(data.cid, data.oldCID);
            if (shown.cid == data.cid && shown.hasLeaderboard) data.records = shown.records;
            ChallengeHelper.cacheChallengeData(data);
            ChallengeHelper.setOldChallengeDataToFinal(true);
        }
        else
        {
            // The season that ended, its prize not yet claimed.
            data.isFinal = true;
            ChallengeHelper.clearCurrentChallengeDataCache();
            ChallengeHelper.cacheOldChallengeData(data);
            ChallengeHelper.cacheChallengeDataBySeason(data.season, data.toAnswerJson());
        }
        return data;
    }

    internal static ChallengeData? onSeason(ChallengeData? answer)
    {
        if (usable(answer, "season's leaderboard") is not { } data) return null;
        if (data.cid == shown.cid)
        {
            settle(data);
            ChallengeHelper.syncChallengeCaches(data.cid, data.oldCID);
            data.myRecord = shown.myRecord;
            ChallengeHelper.cacheChallengeDataWithRecord(data);
        }
        else ChallengeHelper.cacheChallengeDataBySeason(data.season, data.toAnswerJson());
        return data;
    }

    internal static void onRecordAnswer(int season, UpdateChallengeRecordResponse answer)
    {
        // Only the season still shown takes the answer in; one that ended meanwhile keeps what it has.
        if (shown.season != season) return;
        if (answer.myRecord is { } mine) shown.myRecord = mine.score;
        if (answer.records is { } rows) shown.records = rows;
        ChallengeHelper.cacheSeasonWithRecord(shown);
        EventManager.TriggerEvent(new UpdateChallengeLBEvent());
    }
}
