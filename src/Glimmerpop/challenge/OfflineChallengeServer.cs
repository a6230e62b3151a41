/*
 * Answers each challenge exchange with null and makes no request, so callers take the path they
 * have for a missing connection. The methods ignore their other arguments and pass the callback to
 * one shared helper.
 */
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Challenge;

/// <summary>No backend is configured: every exchange answers nothing, on the next frame, as without a network.</summary>
public sealed class OfflineChallengeServer : IChallengeServer
{
    public bool isReachable => false;

    /// <summary>
    /// Posting rather than calling back directly keeps the interface's rule that no callback runs
    /// during the call.
    /// </summary>
    static void none<T>(Action<T?> callback) where T : class => Engine.Current.MainThread.Post(() => callback(null));

    public void getChallengeRemainingTime(Action<ChallengeRemainingTime?> callback) => none(callback);
    public void getChallengeData(Action<ChallengeData?> callback) => none(callback);
    public void getChallengeDataOldBeforeNew(Action<ChallengeData?> callback) => none(callback);
    public void updateChallengeRecord(int season, int score, Action<UpdateChallengeRecordResponse?> callback) => none(callback);
    public void setClaimedToRecord(int season, Action<ChallengeData?> callback) => none(callback);
    public void getChallengeRecordBySeason(int season, Action<ChallengeData?> callback) => none(callback);
}
