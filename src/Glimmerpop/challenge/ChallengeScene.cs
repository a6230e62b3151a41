namespace Glimmerpop.Challenge;

/// <summary>
/// The challenge's own scene. A stand-in: until it is built, only the season's data it hands to
/// the level is kept here.
/// </summary>
public static class ChallengeScene
{
    public static ChallengeData challengeData { get => GameContext.Current.Challenge; set => GameContext.Current.Challenge = value; }
}
