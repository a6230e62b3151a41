using Glimmerpop.Platform;

namespace Glimmerpop.Challenge;

/// <summary>The season's leaderboard. A stand-in: until it exists, only the player's own row is kept.</summary>
public static class ChallengeHelper
{
    /// <summary>The record last put into the leaderboard (the stand-in's whole memory).</summary>
    public static int lastResyncedRecord { get => GameContext.Current.LastResyncedRecord; set => GameContext.Current.LastResyncedRecord = value; }

    public static void resyncMyRecordToLeaderboard(ChallengeData data)
    {
        lastResyncedRecord = data.myRecord;
        Log.Info($"challenge: my record {data.myRecord} in the leaderboard of season '{data.season}'");
    }
}
