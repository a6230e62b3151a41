namespace Glimmerpop.Challenge;

/// <summary>The answer of "getChallengeRemainingTime": milliseconds left (−1: no challenge) and the two ids.</summary>
public sealed class ChallengeRemainingTime
{
    public long remainingTime;
    public long challengeId;
    public long oldChallengeId;
}
