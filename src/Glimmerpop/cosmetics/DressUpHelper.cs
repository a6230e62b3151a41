using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// The worn dress-up items and the owned ones, as far as the server's record needs them: the worn
/// set packed into one code, and ownership by item id. The room, the catalogue and the popups are
/// not built yet.
/// </summary>
public static class DressUpHelper
{
    public const int DEFAULT_DRESS = 3, DEFAULT_SHOES = 133, DEFAULT_HAIR = 201, DEFAULT_GLASS = 300, DEFAULT_EYES = 401;

    static SettingsStore store => Settings.Store;

    public static void initDressUp() => Log.Info($"dress-up: wearing code {getCurrentCode()}");

    public static int dress => store.GetInt(StoreKeys.CurrentDress, DEFAULT_DRESS);
    public static int shoes => store.GetInt(StoreKeys.CurrentShoes, DEFAULT_SHOES);
    public static int hair => store.GetInt(StoreKeys.CurrentHair, DEFAULT_HAIR);
    public static int glass => store.GetInt(StoreKeys.CurrentGlass, DEFAULT_GLASS);
    public static int eyes => store.GetInt(StoreKeys.CurrentEyes, DEFAULT_EYES);

    /// <summary>The worn set in one number: two decimal digits per category, dress lowest.</summary>
    public static int pack(int dress, int shoes, int hair, int glass, int eyes) =>
        dress + shoes % 100 * 100 + hair % 100 * 10000 + glass % 100 * 1000000 + eyes % 100 * 100000000;

    public static int getCurrentCode() => pack(dress, shoes, hair, glass, eyes);

    /// <summary>The five worn ids a code stands for; an empty slot takes its default.</summary>
    public static (int dress, int shoes, int hair, int glass, int eyes) getDressUpId(int du)
    {
        int d = du % 100, s = du / 100 % 100, h = du / 10000 % 100;
        return (d == 0 ? DEFAULT_DRESS : d,
            s == 0 ? DEFAULT_SHOES : s + 100,
            h == 0 ? DEFAULT_HAIR : h + 200,
            du / 1000000 % 100 + 300,
            du > 99999999 || du < -99999999 ? du / 100000000 + 400 : DEFAULT_EYES);
    }

    /// <summary>Wears the set of a code from the server (not journalled).</summary>
    public static void changeDressUpInLocal(int du)
    {
        var (d, s, h, g, e) = getDressUpId(du);
        store.SetInt(StoreKeys.CurrentDress, d);
        store.SetInt(StoreKeys.CurrentShoes, s);
        store.SetInt(StoreKeys.CurrentHair, h);
        store.SetInt(StoreKeys.CurrentGlass, g);
        store.SetInt(StoreKeys.CurrentEyes, e);
        store.Save();
    }

    /// <summary>Wears item <paramref name="id"/> in its category and journals the new set for a signed-in player.</summary>
    public static void changeCurrent(int id)
    {
        string? key = (id / 100) switch
        {
            0 => StoreKeys.CurrentDress, 1 => StoreKeys.CurrentShoes, 2 => StoreKeys.CurrentHair,
            3 => StoreKeys.CurrentGlass, 4 => StoreKeys.CurrentEyes, _ => null,
        };
        if (key is not null) store.SetInt(key, id);
        if (GlimmerpopUser.isSignedIn()) ATTLHelper.setATTLDressUp(getCurrentCode());
        store.Save();
    }

    public static bool isOwned(int id) => store.GetInt(StoreKeys.OwnedDressUp(id), 0) == 1;

    public static void setOwnedToLocal(int id)
    {
        store.SetInt(StoreKeys.OwnedDressUp(id), 1);
        store.Save();
    }

    /// <summary>Owns item <paramref name="id"/> and tells the server.</summary>
    public static void setOwned(int id)
    {
        setOwnedToLocal(id);
        ParseClient.updatePurchasedDressUp(id);
    }
}
