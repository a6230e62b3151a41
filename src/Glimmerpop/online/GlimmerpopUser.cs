using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The player's identity record. <see cref="main"/> is the player's own; other instances describe
/// other players. The login flow that fills the account fields is built with the online services.
/// </summary>
public sealed class GlimmerpopUser
{
    public const string FACEBOOK_PROVIDER = "FB";
    public const string GOOGLE_PROVIDER = "GG";
    public const string ANONYMOUS_ID = "Anonymous";

    public static GlimmerpopUser? main { get => GameContext.Current.Player; set => GameContext.Current.Player = value; }

    public string displayName = "ME";
    public string id = ANONYMOUS_ID;
    public string email = "";
    public string facebookId = "";
    public string providerId = "";
    public string providerUid = "";
    /// <summary>Highest unlocked level, mirrored from the progress store.</summary>
    public int cloudNormal = 1;
    /// <summary>Star total, mirrored from the progress store.</summary>
    public int stars;
    /// <summary>The chosen avatar's id ("Social": the provider's picture).</summary>
    public string avatar = "";
    /// <summary>The chosen sticker's id, empty for none.</summary>
    public string sticker = "";

    public int gems => GemHelper.getCurrentGems();
    public int lives => LifeHelper.getCurrentWholeLives();

    /// <summary>Creates <see cref="main"/> from the store if there is none yet; safe to call any time.</summary>
    public static void initMainUser()
    {
        if (main is not null) return;
        var store = Settings.Store;
        main = new GlimmerpopUser
        {
            id = store.GetString(StoreKeys.UserId, ANONYMOUS_ID),
            displayName = store.GetString(StoreKeys.UserDisplayName, "ME"),
            email = store.GetString(StoreKeys.UserEmail, ""),
            providerId = store.GetString(StoreKeys.UserProviderId, ""),
            providerUid = store.GetString(StoreKeys.UserProviderUid, ""),
            facebookId = store.GetString(StoreKeys.UserFacebookId, ""),
            cloudNormal = GameProgress.getHighestCloudNormal(),
            stars = GameProgress.getTotalStars(),
        };
    }

    /// <summary>The player's own record, created on first use.</summary>
    internal static GlimmerpopUser mainUser()
    {
        initMainUser();
        return main!;
    }

    /// <summary>Whether the player has a backend account: every server call and journal entry depends on it.</summary>
    public static bool isSignedIn()
    {
        var user = main;
        if (user is null || user.id == ANONYMOUS_ID) return false;
        return (user.providerId == FACEBOOK_PROVIDER && !string.IsNullOrEmpty(user.facebookId))
            || !string.IsNullOrEmpty(user.providerUid);
    }
}
