using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// The chosen avatar and the bought ones, as far as the server's record needs them. The avatar
/// shop and the pictures are not built yet.
/// </summary>
public static class AvatarHelper
{
    /// <summary>The avatar that shows the sign-in provider's own picture.</summary>
    public const string SOCIAL = "Social";

    static SettingsStore store => Settings.Store;

    public static string getCurrentAvatar() => store.GetString(StoreKeys.CurrentAvatar, SOCIAL);

    public static void setCurrentAvatarToLocal(string? id)
    {
        store.SetString(StoreKeys.CurrentAvatar, string.IsNullOrEmpty(id) ? SOCIAL : id);
        store.Save();
    }

    /// <summary>Chooses an avatar and tells the server.</summary>
    public static void setCurrentAvatar(string id)
    {
        setCurrentAvatarToLocal(id);
        ParseClient.setAvatar(id);
    }

    /// <summary>Avatar ids are compared as the server keeps them: an empty id is the provider's picture.</summary>
    public static bool isSameAvatar(string? a, string? b) =>
        (string.IsNullOrEmpty(a) ? SOCIAL : a) == (string.IsNullOrEmpty(b) ? SOCIAL : b);

    public static bool isPurchased(string id) => store.GetInt(StoreKeys.PurchasedAvatarProduct(id), 0) == 1;

    public static void setPurchasedToLocal(string id)
    {
        store.SetInt(StoreKeys.PurchasedAvatarProduct(id), 1);
        store.Save();
    }

    /// <summary>Buys an avatar on the device and tells the server.</summary>
    public static void setPurchased(string id)
    {
        setPurchasedToLocal(id);
        ParseClient.updatePurchasedAvatar(id);
    }
}
