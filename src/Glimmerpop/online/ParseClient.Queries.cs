using Glimmerpop.Challenge;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

// The queries of the leaderboards, the friends and the challenge. Each calls back once, on the
// main thread, with the answer's value, or with null when the request failed or its answer could
// not be read; what the game makes of the answer (caches, screens) is the caller's.
public static partial class ParseClient
{
    // ---- Friends and leaderboards -------------------------------------------------------------------

    /// <summary>The records of the friends with these social-network ids (queued; signed in only, otherwise the callback gets null at once).</summary>
    public static void getFriendData(List<string> listId, Action<List<ParseUser>?>? callback = null)
    {
        if (!signedIn)
        {
            callback?.Invoke(null);
            return;
        }
        queued(() => ParseConnection.sendRequestWithUploadHandler("getFriendData", ParseJson.write(new FriendDataRequest { facebookIds = listId })),
            body => ParseJson.read<FriendDataResponse>(body, "getFriendData")?.result, callback);
    }

    /// <summary>The best records of one level (queued).</summary>
    public static void getCloudLeaderboardGlobal(int cloudNumber, Action<List<CloudRecord>?> callback) =>
        queued(() => ParseConnection.sendRequest("getCloudLeaderboardGlobal", "cloud", cloudNumber),
            body => ParseJson.read<CloudRecordResponse>(body, "getCloudLeaderboardGlobal")?.result, callback);

    /// <summary>The best records of one level among the players with these social-network ids (queued).</summary>
    public static void getCloudLeaderboardFriend(List<string> friendIds, int cloudNumber, Action<List<CloudRecord>?> callback) =>
        queued(() => ParseConnection.sendRequestWithUploadHandler("getCloudLeaderboardFriend",
                ParseJson.write(new CloudRecordFriendRequest { friendIds = friendIds, cloud = cloudNumber })),
            body => ParseJson.read<CloudRecordResponse>(body, "getCloudLeaderboardFriend")?.result, callback);

    /// <summary>The players ranked by progress (queued).</summary>
    public static void getUserLeaderboardGlobal(Action<List<ParseUser>?> callback) =>
        queued(() => ParseConnection.sendRequest("getUserLeaderboardGlobal", null),
            body => ParseJson.read<UserRecordResponse>(body, "getUserLeaderboardGlobal")?.result, callback);

    /// <summary>The players with these social-network ids ranked by progress (sent at once).</summary>
    public static void getUserLeaderboardFriend(List<string> friendIds, Action<List<ParseUser>?> callback) =>
        deliver(ParseConnection.sendRequestWithUploadHandler("getUserLeaderboardFriend",
                ParseJson.write(new CloudRecordFriendRequest { friendIds = friendIds, cloud = 0 })),
            body => ParseJson.read<UserRecordResponse>(body, "getUserLeaderboardFriend")?.result, callback, null);

    // ---- The challenge ------------------------------------------------------------------------------

    /// <summary>The running season's remaining milliseconds (−1: no challenge) and the two ids (sent at once).</summary>
    public static void getChallengeRemainingTime(Action<ChallengeRemainingTime?> callback) =>
        deliver(ParseConnection.sendRequest("getChallengeRemainingTime", null),
            body => ParseJson.tryResult<ChallengeRemainingTime>(body, "getChallengeRemainingTime", out var time) ? time : null, callback, null);

    /// <summary>The running season with the player's record when signed in (queued).</summary>
    public static void getChallengeData(Action<ChallengeData?> callback) =>
        queued(() => ParseConnection.sendRequest("getCurrentChallengeDataWithRecord", signedIn ? new Dictionary<string, string> { ["uid"] = uid } : null),
            body => season(body, "getCurrentChallengeDataWithRecord"), callback);

    /// <summary>The season that ended while its prize waits, else the running one (queued; without an account, the running one).</summary>
    public static void getChallengeDataOldBeforeNew(Action<ChallengeData?> callback)
    {
        if (!signedIn)
        {
            getChallengeData(callback);
            return;
        }
        queued(() => ParseConnection.sendRequest("getChallengeDataOldBeforeNew", "uid", uid),
            body => season(body, "getChallengeDataOldBeforeNew"), callback);
    }

    /// <summary>
    /// Sends a better record of <paramref name="season"/> (queued) and gets the season's
    /// leaderboard back. A record that got no answer is journalled, to be sent again at the next
    /// start; one the server refused (its season is over) is not, or it would count after all.
    /// </summary>
    public static void updateChallengeRecord(int season, int newScore, Action<UpdateChallengeRecordResponse?>? callback = null)
    {
        sendingQueue.enqueue(new DelegateAction(onComplete =>
        {
            var response = ParseConnection.sendRequest("updateChallengeRecordAndGetLeaderboard", new Dictionary<string, string>
            {
                ["uid"] = uid,
                ["season"] = ParseConnection.text(season),
                ["score"] = ParseConnection.text(newScore),
            });
            response.OnSuccess(body =>
            {
                onComplete();
                if (ParseJson.tryResult<UpdateChallengeRecordResponse>(body, "updateChallengeRecordAndGetLeaderboard", out var answer))
                    callback?.Invoke(answer);
                else
                    callback?.Invoke(null);
            }).OnError((reason, body) =>
            {
                onComplete();
                if (response.statusCode is >= 400 and < 500) Log.Warning($"backend: the challenge record was refused ({reason}): {trimmed(body)}");
                else if (signedIn) ATTLHelper.setATTLChallengeRecord(season, newScore);
                callback?.Invoke(null);
            });
        }));
    }

    /// <summary>Claims the prize of an ended season; answers the running season (sent at once).</summary>
    public static void setClaimedToRecord(int season, Action<ChallengeData?> callback) =>
        deliver(ParseConnection.sendRequest("setClaimedToRecord", "uid", uid, "season", season),
            body => ParseClient.season(body, "setClaimedToRecord"), callback, null);

    /// <summary>Any season up to the running one, with its leaderboard (queued).</summary>
    public static void getChallengeRecordBySeason(int season, Action<ChallengeData?> callback) =>
        queued(() => ParseConnection.sendRequest("getChallengeDataWithRecordBySeason", "season", season),
            body => ParseClient.season(body, "getChallengeDataWithRecordBySeason"), callback);

    /// <summary>A season's data; an id of 0 is the server saying it has none, which counts as no answer.</summary>
    static ChallengeData? season(string body, string what)
    {
        if (!ParseJson.tryResult<ChallengeData>(body, what, out var data)) return null;
        if (data.cid != 0) return data;
        Log.Warning($"backend: {what} answered a season without an id");
        return null;
    }

    // ---- Plumbing -----------------------------------------------------------------------------------

    /// <summary>Sends through the queue: the request leaves when those ahead of it are done.</summary>
    static void queued<T>(Func<Response> send, Func<string, T?> read, Action<T?>? callback) where T : class =>
        sendingQueue.enqueue(new DelegateAction(onComplete => deliver(send(), read, callback, onComplete)));

    static void deliver<T>(Response response, Func<string, T?> read, Action<T?>? callback, Action? onComplete) where T : class =>
        response.OnSuccess(body =>
        {
            onComplete?.Invoke();
            callback?.Invoke(read(body));
        }).OnError((reason, _) =>
        {
            Log.Info($"backend: a query failed ({reason})");
            onComplete?.Invoke();
            callback?.Invoke(null);
        });
}
