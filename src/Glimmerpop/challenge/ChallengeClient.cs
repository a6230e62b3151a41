using System.Globalization;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The challenge's six exchanges with the server and what each answer does to the caches and
/// to the season being shown. The requests themselves go through <see cref="transport"/>, so
/// this is the one place that knows how the challenge reaches the backend.
/// </summary>
public static class ChallengeClient
{
    /// <summary>Added to every remaining time on receipt: the server still takes a record this long after the end.</summary>
    public const long GRACE_MS = 30000;

    public static IChallengeTransport transport
    {
        get => GameContext.Current.ChallengeTransport;
        set => GameContext.Current.ChallengeTransport = value;
    }

    static ChallengeData shown
    {
        get => ChallengeScene.challengeData;
        set => ChallengeScene.challengeData = value;
    }

    static (string, string) Uid => ("uid", GlimmerpopUser.main?.id ?? GlimmerpopUser.ANONYMOUS_ID);

    static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- Remaining time -------------------------------------------------------------------------

    /// <summary>Milliseconds to the season's end with the grace added; −1 when the challenge mode is off, 0 when the query failed.</summary>
    public static void getChallengeRemainingTime(Action<long> callback) =>
        transport.send("getChallengeRemainingTime", [], queued: false,
            json =>
            {
                var answer = ChallengeData.read<ChallengeData.Answer<ChallengeRemainingTime>>(json)?.result;
                if (answer is null)
                {
                    callback(0);
                    return;
                }
                ChallengeHelper.syncChallengeCaches(answer.challengeId, answer.oldChallengeId);
                callback(answer.remainingTime == -1 ? -1 : answer.remainingTime + GRACE_MS);
            },
            _ => callback(0));

    // ---- Season data ------------------------------------------------------------------------------

    /// <summary>The current season with the player's record (the id only when signed in).</summary>
    public static void getChallengeData(Action<ChallengeData?> callback) =>
        transport.send("getCurrentChallengeDataWithRecord", GlimmerpopUser.isSignedIn() ? [Uid] : [], queued: true,
            json => callback(onCurrentSeason(json, alwaysStore: false)),
            _ => callback(null));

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
        transport.send("getChallengeDataOldBeforeNew", [Uid], queued: true,
            json => callback(onOldBeforeNew(json)),
            _ => callback(null));
    }

    /// <summary>Claims the ended season's prize; the answer is the current season, marked when the prize had been claimed before.</summary>
    public static void setClaimedToRecord(int season, Action<ChallengeData?> callback) =>
        transport.send("setClaimedToRecord", [Uid, ("season", Num(season))], queued: false,
            json => callback(onCurrentSeason(json, alwaysStore: true)),
            _ => callback(null));

    /// <summary>One season's leaderboard (any season up to the current one).</summary>
    public static void getChallengeRecordBySeason(int season, Action<ChallengeData?> callback) =>
        transport.send("getChallengeDataWithRecordBySeason", [("season", Num(season))], queued: true,
            json => callback(onSeason(json)),
            _ => callback(null));

    /// <summary>
    /// Sends a new record; the answer brings the leaderboard as it now stands. A record that cannot
    /// be sent is journalled and goes out at the next start.
    /// </summary>
    public static void updateChallengeRecord(int season, int score) =>
        transport.send("updateChallengeRecordAndGetLeaderboard", [Uid, ("season", Num(season)), ("score", Num(score))], queued: true,
            json => onRecordAnswer(season, json),
            reason =>
            {
                Log.Warning($"challenge: record {score} of season {season} not sent ({reason}); journalled");
                ChallengeJournal.add(season, score);
            });

    // ---- The answers ------------------------------------------------------------------------------

    /// <summary>The season of an answer, or null for a server error (cid 0) or an unreadable answer.</summary>
    static ChallengeData? readSeason(string json, string function)
    {
        var data = ChallengeData.fromAnswerJson(json);
        if (data is null || data.cid == 0)
        {
            Log.Warning($"challenge: '{function}' answered no season");
            return null;
        }
        return data;
    }

    static void settle(ChallengeData data)
    {
        data.remainingTime += GRACE_MS;
        ChallengeHelper.cacheRemainingTimeSeconds(data.remainingTime / 1000);
    }

    internal static ChallengeData? onCurrentSeason(string json, bool alwaysStore)
    {
        if (readSeason(json, "current season") is not { } data) return null;
        settle(data);
        if (alwaysStore || shown.cid == 0 || shown.cid != data.cid)
        {
            ChallengeHelper.syncChallengeCaches(data.cid, data.oldCID);
            ChallengeHelper.cacheChallengeData(json);
        }
        return data;
    }

    internal static ChallengeData? onOldBeforeNew(string json)
    {
        if (readSeason(json, "getChallengeDataOldBeforeNew") is not { } data) return null;
        if (data.isCurrent)
        {
            // The server answers the new season: the previous one is settled.
            settle(data);
            ChallengeHelper.syncChallengeCaches(data.cid, data.oldCID);
            if (shown.cid == data.cid && shown.hasLeaderboard)
            {
                data.records = shown.records;
                ChallengeHelper.cacheChallengeData(data);
            }
            else ChallengeHelper.cacheChallengeData(json);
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

    internal static ChallengeData? onSeason(string json)
    {
        if (readSeason(json, "getChallengeDataWithRecordBySeason") is not { } data) return null;
        if (data.cid == shown.cid)
        {
            settle(data);
            ChallengeHelper.syncChallengeCaches(data.cid, data.oldCID);
            data.myRecord = shown.myRecord;
            ChallengeHelper.cacheChallengeDataWithRecord(data);
        }
        else ChallengeHelper.cacheChallengeDataBySeason(data.season, json);
        return data;
    }

    internal static void onRecordAnswer(int season, string json)
    {
        ChallengeJournal.clearIf(season);
        var answer = ChallengeData.read<ChallengeData.Answer<UpdateChallengeRecordResponse>>(json)?.result;
        // Only the season still shown takes the answer in; one that ended meanwhile keeps what it has.
        if (answer is null || shown.season != season) return;
        if (answer.myRecord is { } mine) shown.myRecord = mine.score;
        if (answer.records is { } rows) shown.records = rows;
        ChallengeHelper.cacheChallengeDataWithRecord(shown);
        EventManager.TriggerEvent(new UpdateChallengeLBEvent());
    }
}
