using Glimmerpop.Online;

namespace Glimmerpop.Challenge;

/// <summary>
/// The challenge's exchanges with the server as the challenge needs them: each calls back once,
/// on the main thread and never during the call itself, with the answer read, or with null when
/// there was none (no connection, a refusal, an answer that could not be read).
/// </summary>
public interface IChallengeServer
{
    /// <summary>Whether a backend can be reached at all (a failed claim then says "try again" rather than "connect").</summary>
    bool isReachable { get; }
    void getChallengeRemainingTime(Action<ChallengeRemainingTime?> callback);
    void getChallengeData(Action<ChallengeData?> callback);
    void getChallengeDataOldBeforeNew(Action<ChallengeData?> callback);
    void updateChallengeRecord(int season, int score, Action<UpdateChallengeRecordResponse?> callback);
    void setClaimedToRecord(int season, Action<ChallengeData?> callback);
    void getChallengeRecordBySeason(int season, Action<ChallengeData?> callback);
}
