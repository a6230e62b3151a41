using System.Collections;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

// Level records (best score and stars per level) and lives.
public static partial class ParseClient
{
    /// <summary>Levels in one page of the upload after a new account, and the wait between pages.</summary>
    public const int UPLOAD_PAGE_LEVELS = 50;
    public const float UPLOAD_PAGE_WAIT_SECONDS = 2;

    /// <summary>Levels in one page of a download, and the wait between pages.</summary>
    public const int DOWNLOAD_PAGE_LEVELS = 20;
    public const float DOWNLOAD_PAGE_WAIT_SECONDS = 1;

    /// <summary>Sends one level's record (queued); a better one on the server replaces the device's, a failure is journalled.</summary>
    public static void updateCloudRecord(int cloudNumber, int score, int stars)
    {
        if (!signedIn) return;
        // Journalled before it leaves: the app may end before the answer.
        ATTLHelper.addATTLRecord(cloudNumber, score, stars);
        sendingQueue.enqueue(new DelegateAction(onComplete =>
        {
            ParseConnection.sendRequest("updateCloudRecord", new Dictionary<string, string>
            {
                ["uid"] = uid,
                ["cloud"] = ParseConnection.text(cloudNumber),
                ["score"] = ParseConnection.text(score),
                ["stars"] = ParseConnection.text(stars),
            }).OnSuccess(body =>
            {
                if (ParseJson.tryResult<CloudRecord>(body, "updateCloudRecord", out var record) && record.score > score)
                {
                    GameProgress.setCloudRecordToLocal(cloudNumber, record.score, record.stars);
                    EventManager.TriggerEvent(new UpdateCloudRecordEvent(cloudNumber));
                }
                forgetJournalledRecord(cloudNumber, score, stars);
                onComplete();
            }).OnError((_, _) => onComplete());
        }));
    }

    /// <summary>Removes a level's journalled record unless a newer one replaced it meanwhile.</summary>
    static void forgetJournalledRecord(int cloudNumber, int score, int stars)
    {
        if (ATTLHelper.getATTLRecords().Any(r => r.cloud == cloudNumber && r.score == score && r.stars == stars))
            ATTLHelper.deleteATTLRecord(cloudNumber);
    }

    /// <summary>
    /// The level-record upload after a new account: pages of 50 levels from the stored minimum to
    /// the stored maximum, 2 s apart; a page that fails stops it, and the stored minimum lets a
    /// later start go on from there.
    /// </summary>
    public static void syncLocalRecordsToServer()
    {
        if (!signedIn) return;
        int min = ATTLHelper.getATTLSendingRecordMinCloud(), max = ATTLHelper.getATTLSendingRecordMaxCloud();
        if (min >= max) return;
        Engine.Current.Routines.Start(uploadPages());

        IEnumerator uploadPages()
        {
            while (true)
            {
                int first = ATTLHelper.getATTLSendingRecordMinCloud(), last = Math.Min(first + UPLOAD_PAGE_LEVELS - 1, max);
                if (first > max) yield break;
                var records = Enumerable.Range(first, last - first + 1).Where(l => GameProgress.getCloudScore(l) > 0)
                    .Select(l => new LocalRecord(l, GameProgress.getCloudScore(l), GameProgress.getCloudStars(l))).ToList();
                bool? sent = null;
                ParseConnection.sendRequestWithUploadHandler("setCloudRecords", ParseJson.write(new ATTLRecordRequest { records = records, uid = uid }))
                    .OnSuccess(_ => sent = true).OnError((_, _) => sent = false);
                yield return new WaitUntil(() => sent.HasValue);
                if (sent != true) yield break;
                ATTLHelper.setATTLSendingRecordMinCloud(last + 1);
                if (last >= max) yield break;
                yield return new WaitForSecondsRealtime(UPLOAD_PAGE_WAIT_SECONDS);
            }
        }
    }

    /// <summary>
    /// Downloads the player's records of <paramref name="minCloud"/> to <paramref name="maxCloud"/>
    /// in pages of 20 levels, 1 s apart; the device keeps the better of each. A failed page ends it.
    /// </summary>
    public static void getCloudRecords(int minCloud, int maxCloud)
    {
        if (!signedIn || minCloud > maxCloud) return;
        Engine.Current.Routines.Start(downloadPages());

        IEnumerator downloadPages()
        {
            for (int first = Math.Max(1, minCloud); first <= maxCloud; first += DOWNLOAD_PAGE_LEVELS)
            {
                int last = Math.Min(first + DOWNLOAD_PAGE_LEVELS - 1, maxCloud);
                bool? arrived = null;
                ParseConnection.sendRequest("getCloudRecords", new Dictionary<string, string>
                {
                    ["minCloud"] = ParseConnection.text(first),
                    ["maxCloud"] = ParseConnection.text(last),
                    ["uid"] = uid,
                }).OnSuccess(body =>
                {
                    arrived = true;
                    ATTLHelper.setATTLFetchingRecordMinCloud(last + 1);
                    foreach (var record in ParseJson.read<CloudRecordResponse>(body, "getCloudRecords")?.result ?? [])
                        if (GameProgress.updateLocalRecord(record.cloud, record.score, record.stars))
                            EventManager.TriggerEvent(new UpdateCloudRecordEvent(record.cloud));
                }).OnError((_, _) => arrived = false);
                yield return new WaitUntil(() => arrived.HasValue);
                if (arrived != true || last >= maxCloud) yield break;
                yield return new WaitForSecondsRealtime(DOWNLOAD_PAGE_WAIT_SECONDS);
            }
        }
    }

    /// <summary>Sends the lives count as it is; the answer is not needed and a failure is silent.</summary>
    public static void setLives(float lifeCount)
    {
        if (!signedIn) return;
        ParseConnection.sendRequest("setLives", "uid", uid, "amount", lifeCount);
    }
}
