using Glimmerpop.Cosmetics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>
/// Every backend operation, each one cloud function sent through <see cref="ParseConnection"/>.
/// The device is the primary copy: the owning part writes its local value first, then calls one
/// of these, which sends the change and folds the server's answer back into the device.
/// <para>
/// A change of the player's server record goes into the offline change journal
/// (<see cref="ATTLHelper"/>) first, in the same save as the local value where the caller allows
/// it; one queued request then carries everything the journal holds. While a request is under way
/// the change waits in the journal for the next one, so at most one user-record request
/// runs at a time and nothing is lost when the app ends at any moment. A change made meanwhile
/// gets one send queued behind the requests under way.
/// </para>
/// </summary>
public static partial class ParseClient
{
    /// <summary>The one queue of the game's backend requests: queued operations reach the server one after the other.</summary>
    public static ActionQueue sendingQueue => GameContext.Current.RequestQueue ??= new ActionQueue();

    static bool signedIn => GlimmerpopUser.isSignedIn();

    static string uid => GlimmerpopUser.mainUser().id;

    // ---- The user-record updates ----------------------------------------------------------------------

    public static void setDisplayName(string newName) =>
        updateUserRecord(() => ATTLHelper.setATTLDisplayName(newName));

    public static void updateGems(int amount)
    {
        if (amount == 0) return;
        updateUserRecord(() => ATTLHelper.updateGems(amount));
    }

    public static void updatePurchasedAvatar(string id) => updateUserRecord(() =>
    {
        var list = ATTLHelper.getATTLAvatarProducts();
        if (!list.Contains(id)) list.Add(id);
        ATTLHelper.setATTLAvatarProducts(list);
    });

    public static void setAvatar(string id) =>
        updateUserRecord(() => ATTLHelper.setATTLAvatar(string.IsNullOrEmpty(id) ? AvatarHelper.SOCIAL : id));

    public static void updateCloudNormalAndStars(int cloudNumber, int stars) => updateUserRecord(() =>
    {
        ATTLHelper.setATTLCloudNormal(cloudNumber);
        ATTLHelper.setATTLStars(stars);
    });

    public static void updateStickerProgress(string group, int progress)
    {
        if (!StickerHelper.isSentToServer(group)) return;
        updateUserRecord(() => ATTLHelper.raiseStickerProgress(group, progress));
    }

    public static void setSticker(string stickerId) =>
        updateUserRecord(() => ATTLHelper.setATTLSticker(string.IsNullOrEmpty(stickerId) ? StickerHelper.NO_STICKER : stickerId));

    public static void updateBooster(string boostType, int amount)
    {
        if (amount == 0) return;
        updateUserRecord(() => ATTLHelper.updateBooster(boostType, amount));
    }

    public static void updatePurchasedDressUp(int id) => updateUserRecord(() =>
    {
        var list = ATTLHelper.getATTLPurchasedDressUp();
        if (!list.Contains(id)) list.Add(id);
        ATTLHelper.setATTLPurchasedDressUp(list);
    });

    /// <summary>
    /// The shape every user-record update shares: for a signed-in player the change is journalled
    /// (durably); when no request is under way, one is queued that sends what the journal holds.
    /// </summary>
    static void updateUserRecord(Action journalChange)
    {
        if (!signedIn) return;
        // The change and, when it leaves at once, its request in flight: one save.
        using var saves = Settings.Store.DeferSaves();
        journalChange();
        queueJournalSend();
    }

    /// <summary>
    /// Queues a send of the journal behind the requests under way. A change made meanwhile waits
    /// in the journal for it, so that it does not sit there until the next start; one such send
    /// waiting is enough.
    /// </summary>
    static void queueJournalSend()
    {
        var queue = sendingQueue;
        for (int i = 0; i < queue.actions.Count - 1; i++)
            if (queue.actions[i] is JournalSend) return;
        queue.enqueue(new JournalSend());
    }

    /// <summary>The queued send of whatever the journal holds when it starts.</summary>
    sealed class JournalSend : GeneralAction
    {
        public override void start(Action onComplete) => sendJournal(onComplete);
    }

    /// <summary>
    /// First the requests left in flight (sent again with their ids), then one request with every
    /// pending journal entry. It completes when the last answer is merged, or at the first request
    /// that gets none.
    /// </summary>
    static void sendJournal(Action onComplete) => sendJournal(onComplete, alwaysSend: false, onMerged: null);

    static void sendJournal(Action onComplete, bool alwaysSend, Action<UserResponse>? onMerged)
    {
        if (!signedIn)
        {
            onComplete();
            return;
        }
        var waiting = ATTLHelper.getInFlightRequests();
        if (waiting.Count > 0)
        {
            var again = waiting[0].record;
            sendUserRecord(again, answer =>
            {
                if (answer is null) onComplete();
                else sendJournal(onComplete, alwaysSend, onMerged);
            });
            return;
        }
        var record = createATTLUser(ATTLType.None);
        if (!alwaysSend && isEmpty(record))
        {
            onComplete();
            return;
        }
        sendNewUserRecord(record, answer =>
        {
            if (answer is not null) onMerged?.Invoke(answer);
            onComplete();
        });
    }

    /// <summary>
    /// Gives <paramref name="record"/> a fresh id, records it as in flight and sends it. What it
    /// carries beyond what the server takes in one request stays in the journal, and a send of it
    /// is queued once this one is merged. <paramref name="takenFromJournal"/>: the record's changes
    /// came out of the journal (<see cref="createATTLUser"/>); otherwise they are the device's own
    /// values (the full upload after a new account), which the journal never held.
    /// </summary>
    static void sendNewUserRecord(ParseUser record, Action<UserResponse?> then, bool takenFromJournal = true)
    {
        record.rid = Guid.NewGuid().ToString("N");
        bool heldBack = ATTLHelper.holdBackBeyondBounds(record, takenFromJournal);
        string json = ATTLHelper.markInFlight(record, takenFromJournal);
        sendUserRecord(record, answer =>
        {
            if (answer is not null && heldBack) queueJournalSend();
            then(answer);
        }, json);
    }

    /// <summary>
    /// Sends a user record that is already in flight. A good answer is merged; a refusal (the
    /// server answered 4xx and changed nothing) folds the record back into the journal; with no
    /// answer at all (no connection, a time-out, an answer cut off, a server error) the record stays
    /// in flight, to be sent again with the same id. <paramref name="then"/> gets the merged answer, or null.
    /// </summary>
    static void sendUserRecord(ParseUser record, Action<UserResponse?> then, string? recordJson = null)
    {
        var response = ParseConnection.sendRequestWithUploadHandler("updateUserData", recordJson ?? ParseJson.write(record), readUserAnswer);
        response.OnSuccess(_ =>
        {
            if (response.readAnswer is UpdateUserResponseSuccess { result: { user: not null } result })
            {
                onUpdateUserDataSuccess(result, record.rid);
                then(result);
            }
            else
            {
                Log.Warning("backend: updateUserData answered without a record; the request stays in flight");
                then(null);
            }
        }).OnError((reason, body) =>
        {
            int status = response.statusCode;
            if (status is >= 400 and < 500)
            {
                Log.Warning($"backend: updateUserData refused ({reason}): {trimmed(body)}");
                ATTLHelper.clearInFlight(record.rid);
                onUpdateUserDataError(record);
            }
            else Log.Info($"backend: updateUserData got no answer ({reason}); kept to be sent again");
            then(null);
        });
    }

    // On the receiving thread: reading the whole record is most of an answer's cost.
    // Quiet there: an answer that cannot be read is told about on the main thread.
    static readonly Func<string, object?> readUserAnswer = body => ParseJson.readQuietly<UpdateUserResponseSuccess>(body);

    /// <summary>Whether a request record carries no change at all.</summary>
    static bool isEmpty(ParseUser r) =>
        r.dName is null && r.fbId is null && r.gems == 0 && r.pAvatars is null && r.avatar is null && r.cloudN <= 1
        && r.stars == 0 && r.pStickers is null && r.sticker is null && r.boosters is null && r.du == 0 && r.pdu is null && r.mb == 0;

    static string trimmed(string body) => body.Length > 200 ? body[..200] : body;

    // ---- The merge of an answer -----------------------------------------------------------------------

    /// <summary>
    /// Folds the server's record into the device: a value that still has a journal entry keeps the
    /// device's; every other takes the server's. The request <paramref name="rid"/> leaves the
    /// journal's requests in flight in the same save.
    /// </summary>
    public static void onUpdateUserDataSuccess(UserResponse userResponse, string? rid = null)
    {
        var user = userResponse.user;
        if (user is null) return;
        var store = Settings.Store;
        var main = GlimmerpopUser.mainUser();
        var journal = ATTLHelper.state;
        ATTLHelper.clearInFlight(rid);
        using (store.DeferSaves())
        {
            // 1. Gems: the server's balance plus what has not reached it yet.
            GemHelper.setGemsToLocal((int)Math.Clamp((long)user.gems + journal.gems, 0, int.MaxValue));
            ATTLHelper.writeMemory();

            // 2. Bought avatars.
            foreach (string id in user.pAvatars ?? []) AvatarHelper.setPurchasedToLocal(id);

            // 3. Display name.
            string pendingName = ATTLHelper.getATTLDisplayName();
            if (pendingName.Length == 0)
            {
                if (!string.IsNullOrEmpty(user.dName) && user.dName != main.displayName) main.displayName = user.dName;
            }
            else if (pendingName == user.dName) ATTLHelper.setATTLDisplayName(null);

            // 4. Avatar.
            string pendingAvatar = ATTLHelper.getATTLAvatar();
            if (pendingAvatar.Length == 0)
            {
                if (!AvatarHelper.isSameAvatar(user.avatar, AvatarHelper.getCurrentAvatar()))
                {
                    AvatarHelper.setCurrentAvatarToLocal(user.avatar);
                    main.avatar = AvatarHelper.getCurrentAvatar();
                    EventManager.TriggerEvent(new ChangeAvatarEvent());
                }
            }
            else if (AvatarHelper.isSameAvatar(user.avatar, pendingAvatar)) ATTLHelper.setATTLAvatar(null);

            // 5. Level and stars.
            int pendingLevel = ATTLHelper.getATTLCloudNormal();
            if (pendingLevel == 0)
            {
                if (user.cloudN > GameProgress.getHighestCloudNormal())
                {
                    GameProgress.setHighestCloudNormalToLocal(user.cloudN);
                    GameProgress.setTotalStarsToLocal(user.stars);
                    EventManager.TriggerEvent(new ChangeCloudNormalEvent());
                }
            }
            else if (user.cloudN >= pendingLevel && user.stars >= ATTLHelper.getATTLStars())
            {
                ATTLHelper.setATTLCloudNormal(0);
                ATTLHelper.setATTLStars(0);
            }

            // 6. Sticker progress: never below what is still on its way.
            foreach (var (group, progress) in user.pStickers ?? [])
                StickerHelper.setStickerProgressToLocal(group, Math.Max(progress, journal.stickerProgresses?.GetValueOrDefault(group) ?? 0));

            // 7. Chosen sticker.
            string pendingSticker = ATTLHelper.getATTLSticker();
            if (pendingSticker.Length == 0)
            {
                if (!string.IsNullOrEmpty(user.sticker) && user.sticker != StickerHelper.getCurrentSticker())
                {
                    StickerHelper.setCurrentStickerToLocal(user.sticker);
                    main.sticker = user.sticker;
                    EventManager.TriggerEvent(new ChangeStickerEvent());
                }
            }
            else if (pendingSticker == user.sticker) ATTLHelper.setATTLSticker(null);

            // 8. Boosters: the server's count plus what has not reached it yet.
            foreach (var (type, count) in user.boosters ?? [])
                BoosterHelper.setBoosterToLocal(type, Math.Max(0, count + (journal.boosters?.GetValueOrDefault(type) ?? 0)));

            // 9. Worn dress-up.
            int pendingDress = ATTLHelper.getATTLDressUp();
            if (pendingDress <= 0)
            {
                if (user.du > 0 && user.du != DressUpHelper.getCurrentCode()) DressUpHelper.changeDressUpInLocal(user.du);
            }
            else if (pendingDress == user.du) ATTLHelper.setATTLDressUp(0);

            // 10. Bought dress-up items.
            foreach (int id in user.pdu ?? [])
                if (!DressUpHelper.isOwned(id)) DressUpHelper.setOwnedToLocal(id);

            // 11. Magic boxes: the server's count plus boxes won since the request left.
            MagicBoxHelper.setMagicBoxesToLocal(user.mb + ATTLHelper.getATTLMagicBoxes());

            // 12.
            GlimmerpopUser.saveMainUser();
        }
    }
}
