using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

// The operations of the offline change journal: building a request from it, folding a refused
// request back, and the replay at start-up.
public static partial class ParseClient
{
    /// <summary>
    /// A request record with the player's id and every pending journal entry except those of
    /// <paramref name="requestType"/>. The accumulating entries are taken out of the journal's
    /// memory; <see cref="ATTLHelper.markInFlight"/> then writes the store in the same save that
    /// records the request.
    /// </summary>
    public static ParseUser createATTLUser(ATTLType requestType)
    {
        var journal = ATTLHelper.state;
        var record = new ParseUser { objectId = uid };
        if (requestType != ATTLType.DisplayName && ATTLHelper.getATTLDisplayName() is { Length: > 0 } name) record.dName = name;
        if (requestType != ATTLType.Gem && journal.gems != 0)
        {
            record.gems = journal.gems;
            journal.gems = 0;
        }
        if (requestType != ATTLType.PurchasedAvatar && journal.avatarProducts.Count > 0)
        {
            record.pAvatars = journal.avatarProducts;
            journal.avatarProducts = new List<string>();
        }
        if (requestType != ATTLType.Avatar && ATTLHelper.getATTLAvatar() is { Length: > 0 } avatar) record.avatar = avatar;
        if (requestType != ATTLType.Cloud)
        {
            if (ATTLHelper.getATTLCloudNormal() is > 1 and var level) record.cloudN = level;
            if (ATTLHelper.getATTLStars() is > 0 and var stars) record.stars = stars;
        }
        if (requestType != ATTLType.ProgressSticker && journal.stickerProgresses is { Count: > 0 } progresses)
        {
            record.pStickers = progresses;
            journal.stickerProgresses = null;
        }
        if (requestType != ATTLType.Sticker && ATTLHelper.getATTLSticker() is { Length: > 0 } sticker) record.sticker = sticker;
        if (requestType != ATTLType.Booster && journal.boosters is { Count: > 0 } boosters)
        {
            record.boosters = boosters;
            journal.boosters = null;
        }
        if (requestType != ATTLType.DressUp && ATTLHelper.getATTLDressUp() is > 0 and var code) record.du = code;
        if (requestType != ATTLType.PurchasedDressUp && journal.purchasedDressUp.Count > 0)
        {
            record.pdu = journal.purchasedDressUp;
            journal.purchasedDressUp = new List<int>();
        }
        // The boxes leave the journal with the request that carries them (written in its save).
        record.mb = ATTLHelper.getATTLMagicBoxes();
        return record;
    }

    /// <summary>Puts every change a refused request carried back into the journal.</summary>
    public static void onUpdateUserDataError(ParseUser record)
    {
        var store = Settings.Store;
        using (store.DeferSaves())
        {
            if (record.gems != 0) ATTLHelper.updateGems(record.gems);
            if (record.pAvatars is { Count: > 0 })
            {
                var list = ATTLHelper.getATTLAvatarProducts();
                foreach (string id in record.pAvatars) if (!list.Contains(id)) list.Add(id);
                ATTLHelper.setATTLAvatarProducts(list);
            }
            if (ATTLHelper.getATTLDisplayName().Length == 0 && !string.IsNullOrEmpty(record.dName)) ATTLHelper.setATTLDisplayName(record.dName);
            if (ATTLHelper.getATTLAvatar().Length == 0 && !string.IsNullOrEmpty(record.avatar)) ATTLHelper.setATTLAvatar(record.avatar);
            if (ATTLHelper.getATTLCloudNormal() == 0 && record.cloudN > 1)
            {
                ATTLHelper.setATTLCloudNormal(record.cloudN);
                if (record.stars > 0) ATTLHelper.setATTLStars(record.stars);
            }
            if (record.pStickers is { Count: > 0 })
                foreach (var (group, progress) in record.pStickers) ATTLHelper.raiseStickerProgress(group, progress);
            if (ATTLHelper.getATTLSticker().Length == 0 && !string.IsNullOrEmpty(record.sticker)) ATTLHelper.setATTLSticker(record.sticker);
            if (record.boosters is { Count: > 0 })
                foreach (var (type, amount) in record.boosters) ATTLHelper.updateBooster(type, amount);
            if (ATTLHelper.getATTLDressUp() <= 0 && record.du > 0) ATTLHelper.setATTLDressUp(record.du);
            if (record.pdu is { Count: > 0 })
            {
                var list = ATTLHelper.getATTLPurchasedDressUp();
                foreach (int id in record.pdu) if (!list.Contains(id)) list.Add(id);
                ATTLHelper.setATTLPurchasedDressUp(list);
            }
            if (record.mb != 0) ATTLHelper.setATTLMagicBoxes(record.mb);
            store.Save();
        }
    }

    /// <summary>
    /// The start-up replay for a signed-in player: one queued request with everything the journal
    /// holds (requests left in flight first, with their ids), the merge of the server's record, the
    /// download of level records the device has not fetched yet, then the journalled level
    /// records, the unfinished upload and the journalled challenge record.
    /// </summary>
    public static void runATTLAtStartup()
    {
        if (!signedIn) return;
        sendingQueue.enqueue(new DelegateAction(onComplete => sendJournal(onComplete, alwaysSend: true, onMerged: answer =>
        {
            int cloudN = answer.user!.cloudN;
            // An unset mark (0) is the first level: the server's levels start at 1.
            int minCloud = Math.Max(1, ATTLHelper.getATTLFetchingRecordMinCloud());
            if (minCloud < cloudN - 1) getCloudRecords(minCloud, cloudN - 1);
            syncATTLRecordsToServer();
            syncLocalRecordsToServer();
            syncATTLChallengeRecordToServer();
        })));
    }

    /// <summary>Sends the journalled level records at once; they leave the journal when the server has them.</summary>
    public static void syncATTLRecordsToServer()
    {
        if (!signedIn) return;
        var records = ATTLHelper.getATTLRecords();
        if (records.Count == 0) return;
        var levels = records.Select(r => r.cloud).ToHashSet();
        ParseConnection.sendRequestWithUploadHandler("updateCloudRecords", ParseJson.write(new ATTLRecordRequest { records = records, uid = uid }))
            .OnSuccess(_ =>
            {
                // A record journalled again meanwhile (a better score) waits for the next sync.
                foreach (var record in ATTLHelper.getATTLRecords())
                    if (levels.Contains(record.cloud) && records.Any(r => r.cloud == record.cloud && r.score == record.score && r.stars == record.stars))
                        ATTLHelper.deleteATTLRecord(record.cloud);
            });
    }

    /// <summary>Queues the journalled challenge record; it leaves the journal once the server answered.</summary>
    public static void syncATTLChallengeRecordToServer()
    {
        if (!signedIn || ATTLHelper.getATTLChallengeRecord() is not { } journalled) return;
        sendingQueue.enqueue(new DelegateAction(onComplete =>
        {
            ParseConnection.sendRequest("syncATTLChallengeRecord", new Dictionary<string, string>
            {
                ["uid"] = uid,
                ["season"] = ParseConnection.text(journalled.season),
                ["score"] = ParseConnection.text(journalled.score),
            }).OnSuccess(_ =>
            {
                if (ATTLHelper.getATTLChallengeRecord() == journalled) ATTLHelper.deleteATTLChallengeRecord();
                onComplete();
            }).OnError((_, _) => onComplete());
        }));
    }
}
