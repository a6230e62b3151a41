using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// The sticker missions' progress, a count per group in the store, and the chosen sticker. The
/// missions themselves and their caps come with the stickers; groups 1 and 2 follow the level and
/// the stars and are never sent to the server.
/// </summary>
public static class StickerHelper
{
    public const string GROUP_STRIPE = "3", GROUP_PACKAGE = "4", GROUP_COLOR_BOMB = "5";
    public const string NO_STICKER = "no_sticker";

    static SettingsStore store => Settings.Store;

    public static int getStickerProgress(string group) => store.GetInt(StoreKeys.StickerProgress(group), 0);

    /// <summary>Adds progress made in play; a signed-in player's new total is journalled, in the same save.</summary>
    public static void addStickerProgressToATTL(string group, int amount)
    {
        if (amount <= 0) return;
        int progress = getStickerProgress(group) + amount;
        store.SetInt(StoreKeys.StickerProgress(group), progress);
        if (GlimmerpopUser.isSignedIn() && isSentToServer(group)) ATTLHelper.raiseStickerProgress(group, progress);
        store.Save();
    }

    /// <summary>Takes the server's progress for a group; progress never goes back.</summary>
    public static void setStickerProgressToLocal(string group, int progress)
    {
        if (progress <= getStickerProgress(group)) return;
        store.SetInt(StoreKeys.StickerProgress(group), progress);
        store.Save();
    }

    public static bool isSentToServer(string group) => group is not ("1" or "2");

    public static string getCurrentSticker() => store.GetString(StoreKeys.CurrentSticker, "");

    public static void setCurrentStickerToLocal(string? id)
    {
        if (string.IsNullOrEmpty(id)) store.DeleteKey(StoreKeys.CurrentSticker);
        else store.SetString(StoreKeys.CurrentSticker, id);
        store.Save();
    }
}
