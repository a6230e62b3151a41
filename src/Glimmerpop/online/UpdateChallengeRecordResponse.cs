using Glimmerpop.Challenge;

namespace Glimmerpop.Online;

/// <summary>The value of "updateChallengeRecordAndGetLeaderboard": the player's record and the season's leaderboard.</summary>
public sealed class UpdateChallengeRecordResponse
{
    public ChallengeRecord? myRecord;
    public List<ChallengeRecord>? records;
}
