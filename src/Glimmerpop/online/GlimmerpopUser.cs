using System.Text.Json.Serialization;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The player's identity record. <see cref="main"/> is the player's own, kept in the store;
/// other instances describe other players (friends, leaderboard rows), made from the server's records.
/// </summary>
public sealed class GlimmerpopUser
{
    public const string FACEBOOK_PROVIDER = "FB";
    public const string GOOGLE_PROVIDER = "GG";
    public const string ANONYMOUS_ID = "Anonymous";
    public const string DEFAULT_DISPLAY_NAME = "ME";

    /// <summary>Shown when the provider's picture cannot be had.</summary>
    public const string DEFAULT_AVATAR_PICTURE = "Avatars/avatar_default";
    public const string AVATAR_FOLDER = "avatars/";
    const string GooglePhotoRequest = "people/{0}?personFields=photos&key={1}";
    const string SocialPictureRequest = "{0}/picture?type=normal";

    public static GlimmerpopUser? main { get => GameContext.Current.Player; set => GameContext.Current.Player = value; }

    public string displayName = DEFAULT_DISPLAY_NAME;
    public string id = ANONYMOUS_ID;
    public string email = "";
    public string facebookId = "";
    public string providerId = "";
    public string providerUid = "";
    /// <summary>Highest unlocked level, mirrored from the progress store.</summary>
    public int cloudNormal = 1;
    /// <summary>Star total, mirrored from the progress store.</summary>
    public int stars;
    /// <summary>The chosen avatar's id, mirrored from the avatar store.</summary>
    public string avatar = "";
    /// <summary>The chosen sticker's id, mirrored from the sticker store.</summary>
    public string sticker = "";

    [JsonIgnore] public int gems => GemHelper.getCurrentGems();
    [JsonIgnore] public int lives => LifeHelper.getCurrentWholeLives();

    /// <summary>Creates <see cref="main"/> from the store if there is none yet; safe to call any time.</summary>
    public static void initMainUser()
    {
        if (main is not null) return;
        var store = Settings.Store;
        var user = new GlimmerpopUser
        {
            id = store.GetString(StoreKeys.UserId, ANONYMOUS_ID),
            displayName = store.GetString(StoreKeys.UserDisplayName, DEFAULT_DISPLAY_NAME),
            email = store.GetString(StoreKeys.UserEmail, ""),
            providerId = store.GetString(StoreKeys.UserProviderId, ""),
            providerUid = store.GetString(StoreKeys.UserProviderUid, ""),
            facebookId = store.GetString(StoreKeys.UserFacebookId, ""),
            cloudNormal = GameProgress.getHighestCloudNormal(),
            stars = GameProgress.getTotalStars(),
            avatar = store.GetString(StoreKeys.CurrentAvatar, ""),
            sticker = store.GetString(StoreKeys.CurrentSticker, ""),
        };
        // Accounts from before the provider fields knew only the social network's id.
        if (user.providerUid.Length == 0 && user.facebookId.Length > 0)
        {
            user.providerId = FACEBOOK_PROVIDER;
            user.providerUid = user.facebookId;
            store.SetString(StoreKeys.UserProviderId, user.providerId);
            store.SetString(StoreKeys.UserProviderUid, user.providerUid);
            store.Save();
        }
        main = user;
    }

    /// <summary>The player's own record, created on first use.</summary>
    internal static GlimmerpopUser mainUser()
    {
        initMainUser();
        return main!;
    }

    /// <summary>Writes the player's six identity fields and saves the store.</summary>
    public static void saveMainUser()
    {
        var user = mainUser();
        var store = Settings.Store;
        store.SetString(StoreKeys.UserId, user.id);
        store.SetString(StoreKeys.UserDisplayName, user.displayName);
        store.SetString(StoreKeys.UserEmail, user.email);
        store.SetString(StoreKeys.UserProviderId, user.providerId);
        store.SetString(StoreKeys.UserProviderUid, user.providerUid);
        store.SetString(StoreKeys.UserFacebookId, user.facebookId);
        store.Save();
    }

    /// <summary>Whether the player has a backend account: every server call and journal entry depends on it.</summary>
    public static bool isSignedIn()
    {
        var user = main;
        if (user is null || user.id == ANONYMOUS_ID) return false;
        return (user.providerId == FACEBOOK_PROVIDER && !string.IsNullOrEmpty(user.facebookId))
            || !string.IsNullOrEmpty(user.providerUid);
    }

    /// <summary>Whether the player has signed in with the social network at least once on this device.</summary>
    public static bool isFacebookConnected() => Settings.Store.GetInt(StoreKeys.FacebookConnected, 0) == 1;

    public bool isGoogleUser() => providerId == GOOGLE_PROVIDER;

    public bool isFacebookUser() => providerId == FACEBOOK_PROVIDER;

    /// <summary>
    /// Where the player's provider picture is fetched from and kept. Another player's ids come
    /// from the server, so the file is named by a hash of the address, never by the ids themselves.
    /// </summary>
    public NetworkAvatarData createNetworkAvatarData()
    {
        var data = new NetworkAvatarData
        {
            alternativeImagePath = DEFAULT_AVATAR_PICTURE,
            folder = AVATAR_FOLDER,
        };
        var config = IdentityServices.Current.config;
        string uid = Uri.EscapeDataString(providerUid);
        if (isGoogleUser())
        {
            data.url = config.peopleApiUrl + string.Format(GooglePhotoRequest, uid, Uri.EscapeDataString(config.peopleApiKey));
            data.fromGoogle = true;
        }
        else if (isFacebookUser())
        {
            data.url = config.provider(FACEBOOK_PROVIDER).graphUrl.TrimEnd('/') + "/" + string.Format(SocialPictureRequest, uid);
        }
        // No address (no uid, no graph, another provider): nothing to fetch or keep.
        bool none = providerUid.Length == 0 || data.url.Length == 0 || data.url.StartsWith('/');
        if (none) data.url = "";
        data.filename = none ? "" : Cosmetics.AvatarFiles.fileNameOf(data.url);
        return data;
    }
}
