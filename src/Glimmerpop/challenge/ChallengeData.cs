namespace Glimmerpop.Challenge;

/// <summary>
/// The current challenge season as the level sees it. A stand-in with fixed values until the
/// challenge comes from the backend.
/// </summary>
public sealed class ChallengeData
{
    public int cloud = 1;
    public ChallengeLimitType limitType = ChallengeLimitType.Time;
    public int target = 60;
    /// <summary>The player's best result this season; 0 is no result yet.</summary>
    public int myRecord;
    public string season = "";
}
