namespace Glimmerpop.Challenge;

/// <summary>One prize tier: from rank <see cref="range"/> on, these gems and magic boxes.</summary>
public sealed class ChallengeReward
{
    public int gems;
    public int range;
    public int mb;
}
