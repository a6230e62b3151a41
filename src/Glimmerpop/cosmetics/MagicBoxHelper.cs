using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// The magic-box count. Boxes are won (the challenge's prizes) before they can be opened: until
/// the magic box itself is built they are only counted, and a signed-in player's new boxes wait
/// in the journal for the server.
/// </summary>
public static class MagicBoxHelper
{
    public static void initMagicBoxes() => Log.Info($"magic boxes: {getMagicBoxes()}");

    public static int getMagicBoxes() => Settings.Store.GetIntInRange(StoreKeys.MagicBoxes, 0, 0, int.MaxValue);

    /// <summary>Replaces the count with the server's.</summary>
    public static void setMagicBoxesToLocal(int count)
    {
        Settings.Store.SetInt(StoreKeys.MagicBoxes, Math.Max(0, count));
        Settings.Store.Save();
    }

    /// <summary>Adds boxes won on the device and journals them for the server, in one save.</summary>
    public static void updateToATTL(int amount)
    {
        if (amount <= 0) return;
        var store = Settings.Store;
        store.SetInt(StoreKeys.MagicBoxes, (int)Math.Min(int.MaxValue, (long)getMagicBoxes() + amount));
        if (GlimmerpopUser.isSignedIn())
            store.SetInt(StoreKeys.Journal.MagicBoxes, store.GetInt(StoreKeys.Journal.MagicBoxes, 0) + amount);
        store.Save();
    }
}
