namespace Glimmerpop.Challenge;

/// <summary>One challenge season as the server describes it, read from and written to JSON under these names.</summary>
public sealed class ChallengeData
{
    /// <summary>The challenge's id; 0 means there is none (the server could not say).</summary>
    public long cid;
    public long oldCID;
    /// <summary>Milliseconds until the season ends.</summary>
    public long remainingTime;
    public ChallengeLimitType limitType = ChallengeLimitType.Time;
    /// <summary>The score to reach (score kind) or the seconds of the time limit (time kind).</summary>
    public int target = 60;
    /// <summary>The level the season plays.</summary>
    public int cloud = 1;
    public List<ChallengeReward>? prizes;
    /// <summary>The leaderboard, best first.</summary>
    public List<ChallengeRecord>? records;
    /// <summary>The player's best result this season; 0 is no result yet.</summary>
    public int myRecord;
    public bool isCurrent;
    public string? endTimeString;
    public bool isOldRecordClaimed;
    public int season;
    public bool isFinal;
    public bool isClaimed;
}
