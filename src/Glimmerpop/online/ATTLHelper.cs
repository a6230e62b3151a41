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
/// the server yet, kept in the settings store so they survive the end of the app. The accumulating
/// kinds (gems, bought avatars, sticker progress, boosters, bought dress-up items) also live in
/// memory, where a request takes them; the store is rewritten from memory in the same save that
/// records the request as in flight, so a change is always in exactly one of the two.
/// <para>
/// A user-record request in flight is kept too, with its request id: the server applies an id once
/// only, so a request whose answer never came (the app killed, the connection cut) is sent again
/// as it was and cannot be applied twice.
/// </para>
/// </summary>
public static class ATTLHelper
{
    static SettingsStore store => Settings.Store;

    /// <summary>The journal's in-memory part for the running game, loaded from the store on first use.</summary>
    internal static JournalState state => GameContext.Current.Journal ??= JournalState.load(store);

    /// <summary>Forgets the in-memory copies, as a new start of the game would (tests, a wiped store).</summary>
    internal static void reload() => GameContext.Current.Journal = null;

    // ---- Gems ---------------------------------------------------------------------------------------

    public static int instanceGems { get => state.gems; internal set => state.gems = value; }

    public static int getATTLGems() => state.gems;

    public static void setATTLGems(int amount)
    {
        state.gems = amount;
        writeInt(StoreKeys.Journal.Gems, amount);
        store.Save();
    }

    public static void updateGems(int amount) => setATTLGems(saturate((long)state.gems + amount));

    // ---- Bought avatars -----------------------------------------------------------------------------

    public static List<string> getATTLAvatarProducts() => state.avatarProducts;

    public static void setATTLAvatarProducts(List<string>? list)
    {
        state.avatarProducts = list ?? new List<string>();
        writeStrings(StoreKeys.Journal.AvatarProducts, state.avatarProducts);
        store.Save();
    }

    // ---- Single values ------------------------------------------------------------------------------

    public static string getATTLDisplayName() => store.GetString(StoreKeys.Journal.DisplayName, "");
    public static void setATTLDisplayName(string? name) => writeText(StoreKeys.Journal.DisplayName, name);

    public static string getATTLAvatar() => store.GetString(StoreKeys.Journal.Avatar, "");
    public static void setATTLAvatar(string? id) => writeText(StoreKeys.Journal.Avatar, id);

    public static int getATTLCloudNormal() => store.GetInt(StoreKeys.Journal.CloudNormal, 0);
    public static void setATTLCloudNormal(int level) => writeIntAndSave(StoreKeys.Journal.CloudNormal, level);

    public static int getATTLStars() => store.GetInt(StoreKeys.Journal.Stars, 0);
    public static void setATTLStars(int stars) => writeIntAndSave(StoreKeys.Journal.Stars, stars);

    public static string getATTLSticker() => store.GetString(StoreKeys.Journal.Sticker, "");
    public static void setATTLSticker(string? id) => writeText(StoreKeys.Journal.Sticker, id);

    public static int getATTLDressUp() => store.GetInt(StoreKeys.Journal.DressUp, 0);

    public static void setATTLDressUp(int code)
    {
        if (code <= 0) store.DeleteKey(StoreKeys.Journal.DressUp);
        else store.SetInt(StoreKeys.Journal.DressUp, code);
        store.Save();
    }

    // ---- Sticker progress and boosters --------------------------------------------------------------

    public static Dictionary<string, int>? getATTLStickerProgresses() => state.stickerProgresses;

    public static void setATTLStickerProgress(Dictionary<string, int>? progresses)
    {
        state.stickerProgresses = progresses;
        writeMap(StoreKeys.Journal.StickerProgress, progresses);
        store.Save();
    }

    /// <summary>Raises the pending progress of <paramref name="group"/> to <paramref name="progress"/> when that is higher.</summary>
    public static void raiseStickerProgress(string group, int progress)
    {
        var map = state.stickerProgresses ?? new Dictionary<string, int>();
        if (map.TryGetValue(group, out int pending) && pending >= progress) return;
        map[group] = progress;
        setATTLStickerProgress(map);
    }

    public static Dictionary<string, int>? getATTLBoosters() => state.boosters;

    public static void setATTLBoosters(Dictionary<string, int>? boosters)
    {
        state.boosters = boosters;
        writeMap(StoreKeys.Journal.Boosters, boosters);
        store.Save();
    }

    /// <summary>Adds <paramref name="amount"/> to the pending change of one booster kind.</summary>
    public static void updateBooster(string boostType, int amount)
    {
        var boosters = state.boosters ?? new Dictionary<string, int>();
        int sum = saturate((long)boosters.GetValueOrDefault(boostType) + amount);
        if (sum == 0) boosters.Remove(boostType);
        else boosters[boostType] = sum;
        setATTLBoosters(boosters);
    }

    // ---- Bought dress-up items and magic boxes ------------------------------------------------------

    public static List<int> getATTLPurchasedDressUp() => state.purchasedDressUp;

    public static void setATTLPurchasedDressUp(List<int>? list)
    {
        state.purchasedDressUp = list ?? new List<int>();
        if (state.purchasedDressUp.Count == 0) store.DeleteKey(StoreKeys.Journal.PurchasedDressUp);
        else store.SetIntArray(StoreKeys.Journal.PurchasedDressUp, state.purchasedDressUp.ToArray());
        store.Save();
    }

    public static int getATTLMagicBoxes() => store.GetInt(StoreKeys.Journal.MagicBoxes, 0);

    /// <summary>Adds <paramref name="amount"/> to the boxes not yet reported; 0 clears them.</summary>
    public static void setATTLMagicBoxes(int amount)
    {
        if (amount == 0) store.DeleteKey(StoreKeys.Journal.MagicBoxes);
        else writeInt(StoreKeys.Journal.MagicBoxes, saturate((long)getATTLMagicBoxes() + amount));
        store.Save();
    }

    // ---- Paging marks -------------------------------------------------------------------------------

    public static int getATTLFetchingRecordMinCloud() => store.GetInt(StoreKeys.Journal.RecordFetchingMinCloud, 0);
    public static void setATTLFetchingRecordMinCloud(int level) => writeIntAndSave(StoreKeys.Journal.RecordFetchingMinCloud, level);

    public static int getATTLSendingRecordMinCloud() => store.GetInt(StoreKeys.Journal.RecordSendingMinCloud, 1);
    public static void setATTLSendingRecordMinCloud(int level) => writeIntAndSave(StoreKeys.Journal.RecordSendingMinCloud, level);

    public static int getATTLSendingRecordMaxCloud() => store.GetInt(StoreKeys.Journal.RecordSendingMaxCloud, 1);
    public static void setATTLSendingRecordMaxCloud(int level) => writeIntAndSave(StoreKeys.Journal.RecordSendingMaxCloud, level);

    // ---- Level records ------------------------------------------------------------------------------

    /// <summary>Keeps a level record that has not reached the server; a later one for the level replaces it.</summary>
    public static void addATTLRecord(int level, int score, int stars)
    {
        var levels = store.GetIntArray(StoreKeys.Journal.RecordListCloud);
        if (!levels.Contains(level)) store.SetIntArray(StoreKeys.Journal.RecordListCloud, [.. levels, level]);
        store.SetInt(StoreKeys.Journal.RecordScore(level), score);
        store.SetInt(StoreKeys.Journal.RecordStars(level), stars);
        store.Save();
    }

    public static void deleteATTLRecord(int level)
    {
        var levels = store.GetIntArray(StoreKeys.Journal.RecordListCloud);
        if (levels.Contains(level))
        {
            var rest = levels.Where(l => l != level).ToArray();
            if (rest.Length == 0) store.DeleteKey(StoreKeys.Journal.RecordListCloud);
            else store.SetIntArray(StoreKeys.Journal.RecordListCloud, rest);
        }
        store.DeleteKey(StoreKeys.Journal.RecordScore(level));
        store.DeleteKey(StoreKeys.Journal.RecordStars(level));
        store.Save();
    }

    public static List<LocalRecord> getATTLRecords() =>
        store.GetIntArray(StoreKeys.Journal.RecordListCloud)
            .Select(level => new LocalRecord(level,
                store.GetInt(StoreKeys.Journal.RecordScore(level), 0),
                store.GetInt(StoreKeys.Journal.RecordStars(level), 0)))
            .ToList();

    public static void deleteAllATTLRecords()
    {
        foreach (int level in store.GetIntArray(StoreKeys.Journal.RecordListCloud))
        {
            store.DeleteKey(StoreKeys.Journal.RecordScore(level));
            store.DeleteKey(StoreKeys.Journal.RecordStars(level));
        }
        store.DeleteKey(StoreKeys.Journal.RecordListCloud);
        store.Save();
    }

    // ---- The challenge record -----------------------------------------------------------------------

    public static void setATTLChallengeRecord(int season, int score)
    {
        store.SetInt(StoreKeys.Journal.ChallengeRecordSeason, season);
        store.SetInt(StoreKeys.Journal.ChallengeRecordScore, score);
        store.Save();
    }

    /// <summary>The journalled (season, score), or null; a season without a score is discarded.</summary>
    public static (int season, int score)? getATTLChallengeRecord()
    {
        int season = store.GetInt(StoreKeys.Journal.ChallengeRecordSeason, 0);
        if (season <= 0) return null;
        int score = store.GetInt(StoreKeys.Journal.ChallengeRecordScore, 0);
        if (score > 0) return (season, score);
        deleteATTLChallengeRecord();
        return null;
    }

    public static void deleteATTLChallengeRecord()
    {
        store.DeleteKey(StoreKeys.Journal.ChallengeRecordSeason);
        store.DeleteKey(StoreKeys.Journal.ChallengeRecordScore);
        store.Save();
    }

    // ---- Requests in flight -------------------------------------------------------------------------

    /// <summary>User-record requests sent and not answered yet, oldest first.</summary>
    public static IReadOnlyList<InFlightRequest> getInFlightRequests() => state.inFlight;

    /// <summary>
    /// Records <paramref name="record"/> as in flight and writes the journal's taken collections
    /// from memory, in one save: from now on its changes are in the request and nowhere else.
    /// </summary>
    /// <returns>The record's JSON text, as stored, for the request to carry.</returns>
    internal static string markInFlight(ParseUser record, bool takenFromJournal = true)
    {
        state.inFlight.Add(new InFlightRequest { rid = record.rid!, record = record });
        string json = ParseJson.write(record);
        store.SetString(StoreKeys.Journal.InFlightRecord(record.rid!), json);
        writeMemory();
        // The boxes the request carries leave the store with it; boxes won meanwhile stay.
        if (takenFromJournal && record.mb != 0) writeInt(StoreKeys.Journal.MagicBoxes, saturate((long)getATTLMagicBoxes() - record.mb));
        writeInFlight();
        store.Save();
        return json;
    }

    /// <summary>
    /// Cuts <paramref name="record"/> down to what the server takes in one request and puts the
    /// rest into the journal's memory (written by <see cref="markInFlight"/> in the same save), so
    /// that a change too large for one request travels over several instead of being refused
    /// every time with everything it travels with. True when anything was held back.
    /// </summary>
    internal static bool holdBackBeyondBounds(ParseUser record, bool takenFromJournal)
    {
        var journal = state;
        bool heldBack = false;

        int gems = Math.Clamp(record.gems, -UserRecordBounds.Gems, UserRecordBounds.Gems);
        if (gems != record.gems)
        {
            journal.gems = saturate((long)journal.gems + record.gems - gems);
            record.gems = gems;
            heldBack = true;
        }

        if (record.boosters is { } boosters)
        {
            foreach (var (type, amount) in boosters.ToList())
            {
                int sent = Math.Clamp(amount, -UserRecordBounds.Booster, UserRecordBounds.Booster);
                if (sent == amount) continue;
                boosters[type] = sent;
                var pending = journal.boosters ??= new Dictionary<string, int>();
                int rest = saturate((long)pending.GetValueOrDefault(type) + amount - sent);
                if (rest == 0) pending.Remove(type);
                else pending[type] = rest;
                heldBack = true;
            }
        }

        // Boxes the journal held leave its store only as far as the request carries them (see
        // markInFlight); boxes that are the device's own go into it.
        int boxes = Math.Clamp(record.mb, -UserRecordBounds.MagicBoxes, UserRecordBounds.MagicBoxes);
        if (boxes != record.mb)
        {
            if (!takenFromJournal) writeInt(StoreKeys.Journal.MagicBoxes, saturate((long)getATTLMagicBoxes() + record.mb - boxes));
            record.mb = boxes;
            heldBack = true;
        }

        if (record.pAvatars is { Count: > UserRecordBounds.ListItems } avatars)
        {
            journal.avatarProducts = [.. avatars.Skip(UserRecordBounds.ListItems), .. journal.avatarProducts.Except(avatars)];
            record.pAvatars = avatars.Take(UserRecordBounds.ListItems).ToList();
            heldBack = true;
        }
        if (record.pdu is { Count: > UserRecordBounds.ListItems } items)
        {
            journal.purchasedDressUp = [.. items.Skip(UserRecordBounds.ListItems), .. journal.purchasedDressUp.Except(items)];
            record.pdu = items.Take(UserRecordBounds.ListItems).ToList();
            heldBack = true;
        }
        if (record.pStickers is { Count: > UserRecordBounds.ListItems } progresses)
        {
            var pending = journal.stickerProgresses ??= new Dictionary<string, int>();
            foreach (var (group, progress) in progresses.Skip(UserRecordBounds.ListItems))
                pending[group] = Math.Max(progress, pending.GetValueOrDefault(group));
            record.pStickers = progresses.Take(UserRecordBounds.ListItems).ToDictionary();
            heldBack = true;
        }
        return heldBack;
    }

    /// <summary>Forgets the request <paramref name="rid"/> (its answer arrived, or it was folded back); saved by the caller.</summary>
    internal static void clearInFlight(string? rid)
    {
        if (rid is null || state.inFlight.RemoveAll(r => r.rid == rid) == 0) return;
        store.DeleteKey(StoreKeys.Journal.InFlightRecord(rid));
        writeInFlight();
    }

    /// <summary>Writes the in-memory collections to the store (saved by the caller).</summary>
    internal static void writeMemory()
    {
        writeInt(StoreKeys.Journal.Gems, state.gems);
        writeStrings(StoreKeys.Journal.AvatarProducts, state.avatarProducts);
        writeMap(StoreKeys.Journal.StickerProgress, state.stickerProgresses);
        writeMap(StoreKeys.Journal.Boosters, state.boosters);
        if (state.purchasedDressUp.Count == 0) store.DeleteKey(StoreKeys.Journal.PurchasedDressUp);
        else store.SetIntArray(StoreKeys.Journal.PurchasedDressUp, state.purchasedDressUp.ToArray());
    }

    static void writeInFlight()
    {
        if (state.inFlight.Count == 0) store.DeleteKey(StoreKeys.Journal.InFlight);
        else store.SetStringArray(StoreKeys.Journal.InFlight, state.inFlight.Select(r => r.rid).ToArray());
    }

    /// <summary>Whether anything at all waits to reach the server's user record.</summary>
    public static bool hasPendingUserChanges()
    {
        var s = state;
        return s.gems != 0 || s.avatarProducts.Count > 0 || s.stickerProgresses is { Count: > 0 } || s.boosters is { Count: > 0 }
            || s.purchasedDressUp.Count > 0 || s.inFlight.Count > 0 || getATTLMagicBoxes() != 0
            || getATTLDisplayName().Length > 0 || getATTLAvatar().Length > 0 || getATTLCloudNormal() > 0
            || getATTLSticker().Length > 0 || getATTLDressUp() > 0;
    }

    // ---- Storage ------------------------------------------------------------------------------------

    static void writeInt(string key, int value)
    {
        if (value == 0) store.DeleteKey(key);
        else store.SetInt(key, value);
    }

    static void writeIntAndSave(string key, int value)
    {
        writeInt(key, value);
        store.Save();
    }

    static void writeText(string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) store.DeleteKey(key);
        else store.SetString(key, value);
        store.Save();
    }

    static void writeStrings(string key, List<string> list)
    {
        if (list.Count == 0) store.DeleteKey(key);
        else store.SetStringArray(key, list.ToArray());
    }

    static void writeMap(string key, Dictionary<string, int>? map)
    {
        if (map is null || map.Count == 0) store.DeleteKey(key);
        else store.SetString(key, JsonSerializer.Serialize(new ATTLDictionary { data = map }));
    }

    internal static Dictionary<string, int>? readMap(SettingsStore from, string key)
    {
        string json = from.GetString(key, "");
        if (json.Length == 0) return null;
        try
        {
            var data = JsonSerializer.Deserialize<ATTLDictionary>(json)?.data;
            return data is { Count: > 0 } ? data : null;
        }
        catch (JsonException e)
        {
            Log.Error($"journal: \"{key}\" cannot be read, counted as empty: {e.Message}");
            return null;
        }
    }

    static int saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}

/// <summary>A user-record request sent and not yet answered: its id and what it carries.</summary>
public sealed class InFlightRequest
{
    public string rid = "";
    public ParseUser record = new();
}

/// <summary>The journal's in-memory collections and the requests in flight, of one game.</summary>
internal sealed class JournalState
{
    public int gems;
    public List<string> avatarProducts = new();
    public Dictionary<string, int>? stickerProgresses;
    public Dictionary<string, int>? boosters;
    public List<int> purchasedDressUp = new();
    public List<InFlightRequest> inFlight = new();

    public static JournalState load(SettingsStore store)
    {
        var state = new JournalState
        {
            gems = store.GetInt(StoreKeys.Journal.Gems, 0),
            avatarProducts = store.GetStringArray(StoreKeys.Journal.AvatarProducts).ToList(),
            stickerProgresses = ATTLHelper.readMap(store, StoreKeys.Journal.StickerProgress),
            boosters = ATTLHelper.readMap(store, StoreKeys.Journal.Boosters),
            purchasedDressUp = store.GetIntArray(StoreKeys.Journal.PurchasedDressUp).ToList(),
        };
        foreach (string? rid in store.GetStringArray(StoreKeys.Journal.InFlight))
        {
            if (string.IsNullOrEmpty(rid)) continue;
            // A record that cannot be read is kept as it is in the store and not sent: better
            // a change that waits for a fix than one sent in a form nobody meant.
            if (ParseJson.read<ParseUser>(store.GetString(StoreKeys.Journal.InFlightRecord(rid), ""), "a journalled request") is { } record)
            {
                record.rid = rid;
                state.inFlight.Add(new InFlightRequest { rid = rid, record = record });
            }
            else Log.Error($"journal: the request {rid} in flight cannot be read; it is not sent again");
        }
        return state;
    }
}
