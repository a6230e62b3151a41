using Glimmerpop.Cosmetics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

// Sign-up, the adoption of an existing account and the full upload after a new one.
public static partial class ParseClient
{
    public const int SIGNUP_FAILED = 141, SIGNUP_CREATED = 201, SIGNUP_ADOPTED = 200, SIGNUP_ASKING = 202,
        SIGNUP_DECLINED = 140, SIGNUP_REPLACED = 250;

    /// <summary>The questions sign-up asks, on the game's overlay unless a test set its own.</summary>
    public static IAccountDialogs dialogs
    {
        get => GameContext.Current.AccountDialogs ??= new OverlayAccountDialogs();
        set => GameContext.Current.AccountDialogs = value;
    }

    /// <summary>
    /// Creates the account or finds the existing one. <paramref name="userParams"/> holds
    /// "providerId", "providerUid", "displayName", "email" and "idToken" (the provider's signed ID
    /// token, which is what the server believes). The callback gets 141 (failed), 201 (a new
    /// account from the device's data), 200 (an existing account adopted, the device had nothing),
    /// or 202 (the player is asked) followed by 140 (no) or 250 (yes, adopted).
    /// </summary>
    public static void signup(IReadOnlyDictionary<string, string> userParams, Action<int> callback)
    {
        string get(string key) => userParams.TryGetValue(key, out var v) ? v ?? "" : "";
        if (get("providerId").Length == 0 || get("providerUid").Length == 0 || get("displayName").Length == 0)
        {
            callback(SIGNUP_FAILED);
            return;
        }
        // The account's secret is the provider's verified ID token: no password made from the
        // e-mail address is sent.
        var form = userParams.Where(p => p.Key is not ("username" or "password")).ToDictionary(p => p.Key, p => p.Value ?? "");
        form["gems"] = ParseConnection.text(GemHelper.getCurrentGems());
        form["lives"] = ParseConnection.text(LifeHelper.getCurrentLives());
        if (GameProgress.getHighestCloudNormal() > 1) form["cloudN"] = ParseConnection.text(GameProgress.getHighestCloudNormal());
        if (GameProgress.getTotalStars() > 0) form["stars"] = ParseConnection.text(GameProgress.getTotalStars());

        ParseConnection.sendRequest("signup", form).OnSuccess(body =>
        {
            if (ParseJson.read<SignupResponseSuccess>(body, "signup")?.result is not { user: { objectId.Length: > 0 } user } result)
            {
                callback(SIGNUP_FAILED);
                return;
            }
            if (result.code == SIGNUP_ASKING)
            {
                void syncData()
                {
                    ParseSession.set(result.sessionToken);
                    if (user.pId == GlimmerpopUser.FACEBOOK_PROVIDER) markSocialNetworkConnected();
                    user.castToMainUser();
                    FriendProgress.syncFriendData(null);
                    getDataFromServerToLocal();
                }
                if (GemHelper.getCurrentGems() <= 0 && GameProgress.getHighestCloudNormal() < 2)
                {
                    syncData();
                    callback(SIGNUP_ADOPTED);
                    return;
                }
                callback(SIGNUP_ASKING);
                dialogs.askReplaceDeviceData(yes =>
                {
                    if (!yes)
                    {
                        callback(SIGNUP_DECLINED);
                        return;
                    }
                    syncData();
                    callback(SIGNUP_REPLACED);
                });
                return;
            }

            // A new account, made from the device's data.
            ParseSession.set(result.sessionToken);
            var main = GlimmerpopUser.mainUser();
            main.id = user.objectId!;
            main.displayName = get("displayName");
            main.providerId = get("providerId");
            main.providerUid = get("providerUid");
            main.email = get("email");
            if (main.providerId == GlimmerpopUser.FACEBOOK_PROVIDER)
            {
                main.facebookId = main.providerUid;
                markSocialNetworkConnected();
            }
            GlimmerpopUser.saveMainUser();
            callback(SIGNUP_CREATED);
            AvatarHelper.setCurrentAvatarToLocal(AvatarHelper.SOCIAL);
            main.avatar = AvatarHelper.SOCIAL;
            EventManager.TriggerEvent(new ChangeAvatarEvent());
            updateDataFromLocalToServer();
            FriendProgress.syncFriendData(null);
            GlimmerpopUser.saveMainUser();
        }).OnError((reason, _) =>
        {
            dialogs.showSignupFailure(reason);
            callback(SIGNUP_FAILED);
        });
    }

    /// <summary>Adopts <paramref name="user"/> as the device's account: its values replace the device's.</summary>
    internal static void adoptAccount(ParseUser user)
    {
        var store = Settings.Store;
        using (store.DeferSaves())
        {
            GlimmerpopUser.main = new GlimmerpopUser
            {
                id = user.objectId ?? GlimmerpopUser.ANONYMOUS_ID,
                providerId = user.pId ?? "",
                providerUid = user.pUid ?? "",
                facebookId = user.fbId ?? "",
                displayName = user.dName ?? "",
                email = user.email ?? "",
            };
            var main = GlimmerpopUser.main;
            GemHelper.setGemsToLocal(Math.Max(0, user.gems));
            MagicBoxHelper.setMagicBoxesToLocal(user.mb);
            if (user.du > 0)
            {
                DressUpHelper.changeDressUpInLocal(user.du);
                EventManager.TriggerEvent(new UpdateDressUpEvent(new DressUpPark(DressUpHelper.dress, 0, "")));
            }
            LifeHelper.setLivesToLocal((float)Math.Clamp(user.currentLives, 0, LifeHelper.CAP_OF_LIFE));
            foreach (string id in user.pAvatars ?? []) AvatarHelper.setPurchasedToLocal(id);
            AvatarHelper.setCurrentAvatarToLocal(user.avatar);
            main.avatar = AvatarHelper.getCurrentAvatar();
            EventManager.TriggerEvent(new ChangeAvatarEvent());
            if (user.cloudN > 0)
            {
                GameProgress.setHighestCloudNormalToLocal(user.cloudN);
                GameProgress.setLastCloud(user.cloudN);
            }
            GameProgress.setTotalStarsToLocal(user.stars);
            if (!string.IsNullOrEmpty(user.sticker))
            {
                StickerHelper.setCurrentStickerToLocal(user.sticker);
                main.sticker = user.sticker;
            }
            foreach (var (group, progress) in user.pStickers ?? []) StickerHelper.setStickerProgressToLocal(group, progress);
            foreach (var (type, count) in user.boosters ?? []) BoosterHelper.setBoosterToLocal(type, Math.Max(0, count));
            foreach (int id in user.pdu ?? []) DressUpHelper.setOwnedToLocal(id);
            GlimmerpopUser.saveMainUser();
        }
    }

    static void markSocialNetworkConnected()
    {
        Settings.Store.SetInt(StoreKeys.FacebookConnected, 1);
        Settings.Store.Save();
    }

    /// <summary>The full upload after a new account: the record's inventory, then the level records.</summary>
    public static void updateDataFromLocalToServer()
    {
        ATTLHelper.setATTLSendingRecordMaxCloud(GlimmerpopUser.mainUser().cloudNormal);
        updateUserDataFromLocalToServer(syncLocalRecordsToServer);
    }

    /// <summary>Sends what the device owns (the chosen avatar and sticker, sticker progress, boosters, magic boxes, the worn dress-up); not queued.</summary>
    public static void updateUserDataFromLocalToServer(Action? callbackOnSuccess)
    {
        if (!signedIn) return;
        var main = GlimmerpopUser.mainUser();
        var record = new ParseUser
        {
            objectId = main.id,
            avatar = nullIfEmpty(AvatarHelper.getCurrentAvatar()),
            sticker = nullIfEmpty(StickerHelper.getCurrentSticker()),
        };
        var stickers = new[] { StickerHelper.GROUP_STRIPE, StickerHelper.GROUP_PACKAGE, StickerHelper.GROUP_COLOR_BOMB }
            .Where(g => StickerHelper.getStickerProgress(g) > 0)
            .ToDictionary(g => g, StickerHelper.getStickerProgress);
        if (stickers.Count > 0) record.pStickers = stickers;
        var boosters = Enum.GetValues<BoostType>().Where(t => t != BoostType.None && BoosterHelper.getBoosterCount(t) > 0)
            .ToDictionary(t => t.ToString(), BoosterHelper.getBoosterCount);
        if (boosters.Count > 0) record.boosters = boosters;
        // Magic boxes and the worn dress-up belong to the account as well: without them an
        // account made on this device would start without the boxes and the look it has here.
        record.mb = MagicBoxHelper.getMagicBoxes();
        record.du = DressUpHelper.getCurrentCode();
        sendNewUserRecord(record, answer =>
        {
            if (answer is not null) callbackOnSuccess?.Invoke();
        }, takenFromJournal: false);
    }

    /// <summary>Downloads the level records 1 to the player's highest level.</summary>
    public static void getDataFromServerToLocal()
    {
        int highest = GlimmerpopUser.mainUser().cloudNormal;
        if (highest > 1) getCloudRecords(1, highest);
    }

    /// <summary>
    /// Attaches the social-network id to the account, with every pending journal entry; not queued.
    /// The server takes a new id only with that network's ID token for it.
    /// </summary>
    public static void updateUserFacebookId(string facebookId, Action<bool>? callback, string? idToken = null)
    {
        if (!signedIn)
        {
            callback?.Invoke(false);
            return;
        }
        var record = createATTLUser(ATTLType.None);
        record.fbId = facebookId;
        record.idToken = idToken;
        sendNewUserRecord(record, answer => callback?.Invoke(answer is not null));
    }

    static string? nullIfEmpty(string value) => value.Length == 0 ? null : value;
}
