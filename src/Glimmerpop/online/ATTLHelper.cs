using System.Text.Json;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>The record the journal's pending maps are written as: {"data": {name: value, ...}}.</summary>
public sealed class ATTLDictionary
{
    public Dictionary<string, int> data { get; set; } = new();
}

/// <summary>
/// The offline change journal: changes of a signed-in player's server record that have not reached
/// the server yet, kept in the settings store so they survive the end of the app. Only the entries
/// the economy writes are here so far; replaying them is the online services' work.
/// </summary>
public static class ATTLHelper
{
    /// <summary>The pending gem change (may be negative), loaded from the store on first use.</summary>
    public static int instanceGems
    {
        get => GameContext.Current.JournalGems ??= Settings.Store.GetInt(StoreKeys.Journal.Gems, 0);
        private set => GameContext.Current.JournalGems = value;
    }

    /// <summary>Forgets the in-memory copies, as a new game would (tests, a wiped store).</summary>
    internal static void reload() => GameContext.Current.JournalGems = null;

    public static int getATTLGems() => instanceGems;

    public static void setATTLGems(int amount)
    {
        instanceGems = amount;
        writeInt(StoreKeys.Journal.Gems, amount);
    }

    public static void updateGems(int amount) => setATTLGems(instanceGems + amount);

    public static int getATTLCloudNormal() => Settings.Store.GetInt(StoreKeys.Journal.CloudNormal, 0);
    public static void setATTLCloudNormal(int level) => writeInt(StoreKeys.Journal.CloudNormal, level);

    public static int getATTLStars() => Settings.Store.GetInt(StoreKeys.Journal.Stars, 0);
    public static void setATTLStars(int stars) => writeInt(StoreKeys.Journal.Stars, stars);

    public static int getATTLFetchingRecordMinCloud() => Settings.Store.GetInt(StoreKeys.Journal.RecordFetchingMinCloud, 0);
    public static void setATTLFetchingRecordMinCloud(int level) => writeInt(StoreKeys.Journal.RecordFetchingMinCloud, level);

    /// <summary>The pending booster changes by kind name, or null when there are none.</summary>
    public static Dictionary<string, int>? getATTLBoosters()
    {
        string json = Settings.Store.GetString(StoreKeys.Journal.Boosters, "");
        if (json.Length == 0) return null;
        try
        {
            return JsonSerializer.Deserialize<ATTLDictionary>(json)?.data;
        }
        catch (JsonException e)
        {
            Log.Error($"journal: pending booster changes unreadable, dropped: {e.Message}");
            return null;
        }
    }

    public static void setATTLBoosters(Dictionary<string, int>? boosters)
    {
        if (boosters is null || boosters.Count == 0) Settings.Store.DeleteKey(StoreKeys.Journal.Boosters);
        else Settings.Store.SetString(StoreKeys.Journal.Boosters, JsonSerializer.Serialize(new ATTLDictionary { data = boosters }));
        Settings.Store.Save();
    }

    /// <summary>Adds <paramref name="amount"/> to the pending change of one booster kind.</summary>
    public static void updateBooster(string boostType, int amount)
    {
        var boosters = getATTLBoosters() ?? new Dictionary<string, int>();
        boosters[boostType] = boosters.GetValueOrDefault(boostType) + amount;
        setATTLBoosters(boosters);
    }

    /// <summary>Keeps a level record that has not reached the server; a later one for the level replaces it.</summary>
    public static void addATTLRecord(int level, int score, int stars)
    {
        var store = Settings.Store;
        var levels = store.GetIntArray(StoreKeys.Journal.RecordListCloud);
        if (!levels.Contains(level)) store.SetIntArray(StoreKeys.Journal.RecordListCloud, [.. levels, level]);
        store.SetInt(StoreKeys.Journal.RecordScore(level), score);
        store.SetInt(StoreKeys.Journal.RecordStars(level), stars);
        store.Save();
    }

    public static List<LocalRecord> getATTLRecords()
    {
        var store = Settings.Store;
        return store.GetIntArray(StoreKeys.Journal.RecordListCloud)
            .Select(level => new LocalRecord(level,
                store.GetInt(StoreKeys.Journal.RecordScore(level), 0),
                store.GetInt(StoreKeys.Journal.RecordStars(level), 0)))
            .ToList();
    }

    /// <summary>A value of 0 means "nothing pending" and removes the entry.</summary>
    static void writeInt(string key, int value)
    {
        if (value == 0) Settings.Store.DeleteKey(key);
        else Settings.Store.SetInt(key, value);
        Settings.Store.Save();
    }
}
