using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>The booster inventory: a count per kind, stored under the kind's name.</summary>
public static class BoosterHelper
{
    static SettingsStore store => Settings.Store;

    /// <summary>How many the player has; a stored count below 0 reads as 0.</summary>
    public static int getBoosterCount(BoostType boostType) =>
        store.GetIntInRange(StoreKeys.Booster(boostType.ToString()), 0, 0, int.MaxValue);

    /// <summary>Adds (or with a negative amount, takes) boosters and tells the backend.</summary>
    public static void updateBooster(BoostType boostType, int amount)
    {
        string name = boostType.ToString();
        // The count and a signed-in player's journal entry are saved together.
        using var saves = store.DeferSaves();
        setBoosterToLocal(name, getBoosterCount(boostType) + amount);
        ParseClient.updateBooster(name, amount);
        store.Save();
    }

    /// <summary>Writes a count (the server's, or a new one) and announces it; the caller saves.</summary>
    public static void setBoosterToLocal(string boostType, int count)
    {
        store.SetInt(StoreKeys.Booster(boostType), count);
        EventManager.TriggerEvent(new GameEvent(GameEventType.ShopBooster));
    }

    /// <summary>Uses one booster of the kind; with none left, does nothing at all.</summary>
    public static void spendBooster(BoostType boostType)
    {
        if (getBoosterCount(boostType) > 0) updateBooster(boostType, -1);
    }

    /// <summary>The picture name of the kind's icon, or null when the catalogue has no entry for it.</summary>
    public static string? getBoosterSprite(BoostType boostType) => BoostProductCatalogue.find(boostType)?.icon;
}
