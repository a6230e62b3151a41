namespace Glimmerpop.Challenge;

/// <summary>One player's result in one season.</summary>
public sealed class ChallengeRecord
{
    public ChallengeUser? user;
    public long season;
    public int score;
}
