using Glimmerpop.Online;

namespace Glimmerpop.Challenge;

/// <summary>The challenge's exchanges over the game's backend client (queued, journalled, main-thread answers).</summary>
public sealed class ParseChallengeServer : IChallengeServer
{
    // A backend is always configured; each exchange finds out for itself whether it answers.
    public bool isReachable => true;

    public void getChallengeRemainingTime(Action<ChallengeRemainingTime?> callback) => ParseClient.getChallengeRemainingTime(callback);

    public void getChallengeData(Action<ChallengeData?> callback) => ParseClient.getChallengeData(callback);

    public void getChallengeDataOldBeforeNew(Action<ChallengeData?> callback) => ParseClient.getChallengeDataOldBeforeNew(callback);

    public void updateChallengeRecord(int season, int score, Action<UpdateChallengeRecordResponse?> callback) =>
        ParseClient.updateChallengeRecord(season, score, callback);

    public void setClaimedToRecord(int season, Action<ChallengeData?> callback) => ParseClient.setClaimedToRecord(season, callback);

    public void getChallengeRecordBySeason(int season, Action<ChallengeData?> callback) => ParseClient.getChallengeRecordBySeason(season, callback);
}
