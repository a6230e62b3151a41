namespace Glimmerpop.Challenge;

/// <summary>What a challenge round is limited by: a clock, or a score to reach.</summary>
public enum ChallengeLimitType { Time = 0, Score = 1 }
