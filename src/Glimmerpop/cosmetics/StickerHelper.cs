using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// The sticker missions' progress, as far as the end of a level reports it: a count per group
/// in the store. A stand-in: the missions themselves, their caps and the journal come with the
/// stickers.
/// </summary>
public static class StickerHelper
{
    public const string GROUP_STRIPE = "3", GROUP_PACKAGE = "4", GROUP_COLOR_BOMB = "5";

    public static int getStickerProgress(string group) => Settings.Store.GetInt("sticker_progress" + group, 0);

    public static void addStickerProgressToATTL(string group, int amount)
    {
        if (amount <= 0) return;
        Settings.Store.SetInt("sticker_progress" + group, getStickerProgress(group) + amount);
        Settings.Store.Save();
    }
}
