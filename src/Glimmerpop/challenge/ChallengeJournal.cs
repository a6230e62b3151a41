using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Challenge;

/// <summary>
/// The challenge record that could not be sent, kept in the settings store until it reaches the
/// server. Only the best one waits: a newer record of the same season replaces it.
/// </summary>
public static class ChallengeJournal
{
    static SettingsStore Store => Settings.Store;

    public static (int season, int score)? pending =>
        Store.GetInt(StoreKeys.Journal.ChallengeRecordSeason, 0) is > 0 and var season
            ? (season, Store.GetInt(StoreKeys.Journal.ChallengeRecordScore, 0))
            : null;

    public static void add(int season, int score)
    {
        Store.SetInt(StoreKeys.Journal.ChallengeRecordSeason, season);
        Store.SetInt(StoreKeys.Journal.ChallengeRecordScore, score);
        Store.Save();
    }

    /// <summary>The journalled record of <paramref name="season"/> has reached the server.</summary>
    public static void clearIf(int season)
    {
        if (pending is not { } p || p.season != season) return;
        Store.DeleteKey(StoreKeys.Journal.ChallengeRecordSeason);
        Store.DeleteKey(StoreKeys.Journal.ChallengeRecordScore);
        Store.Save();
    }

    /// <summary>At start-up: sends the journalled record again. It stays journalled until the server has it.</summary>
    public static void replay()
    {
        if (pending is not { } p) return;
        Log.Info($"challenge: sending the journalled record {p.score} of season {p.season}");
        ChallengeClient.server.syncChallengeRecord(p.season, p.score, delivered =>
        {
            if (delivered) clearIf(p.season);
            else Log.Info("challenge: the journalled record stays for the next start");
        });
    }
}
