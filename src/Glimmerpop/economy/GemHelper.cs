using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// The gem balance. None of these checks the balance: callers that spend test it first
/// (<see cref="canAfford"/>) and open the gem shop when it is too low.
/// </summary>
public static class GemHelper
{
    static SettingsStore store => Settings.Store;

    /// <summary>The balance, to bind to: read from the store, and told to the bound labels at each gem event.</summary>
    public static Bindable<int> Gems => GameContext.Current.Gems.Value;

    /// <summary>The balance; a stored balance below 0 reads as 0.</summary>
    public static int getCurrentGems() => store.GetIntInRange(StoreKeys.Gems, 0, 0, int.MaxValue);

    public static bool canAfford(int price) => getCurrentGems() >= price;

    /// <summary>Changes the balance, tells the backend and announces the new balance.</summary>
    public static void update(int amount)
    {
        if (amount == 0) return;
        updateWithoutTriggerEvent(amount);
        raiseGemsChanged();
    }

    /// <summary>As <see cref="update"/>, for callers whose animation announces the new balance itself.</summary>
    public static void updateWithoutTriggerEvent(int amount)
    {
        if (amount == 0) return;
        // The balance and a signed-in player's journal entry are saved together.
        using var saves = store.DeferSaves();
        add(amount);
        ParseClient.updateGems(amount);
        store.Save();
    }

    /// <summary>Changes the balance and puts the change in the offline journal instead of sending it.</summary>
    public static void updateToATTL(int amount)
    {
        if (amount == 0) return;
        add(amount);
        if (GlimmerpopUser.isSignedIn()) ATTLHelper.updateGems(amount);
        raiseGemsChanged();
        store.Save();
    }

    /// <summary>Replaces the balance with the server's.</summary>
    public static void setGemsToLocal(int amount)
    {
        store.SetInt(StoreKeys.Gems, amount);
        store.Save();
        raiseGemsChanged();
    }

    /// <summary>
    /// Spends <paramref name="price"/> gems if the balance covers them (through <see cref="update"/>);
    /// refuses, changing nothing, if it does not.
    /// </summary>
    public static bool trySpend(int price)
    {
        if (price < 0 || !canAfford(price)) return false;
        update(-price);
        return true;
    }

    static void add(int amount)
    {
        // Saturate rather than wrap: a huge prize must not turn a balance negative.
        long sum = (long)getCurrentGems() + amount;
        store.SetInt(StoreKeys.Gems, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    static void raiseGemsChanged() => EventManager.TriggerEvent(new GameEvent(GameEventType.Gems));
}
