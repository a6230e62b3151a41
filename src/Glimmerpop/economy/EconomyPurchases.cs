using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>How a purchase made with gems ended.</summary>
public enum GemPurchaseResult
{
    Bought,
    /// <summary>The balance is below the price: nothing changed, the caller opens the gem shop.</summary>
    NotEnoughGems,
    /// <summary>The offer does not exist (a bad index or an unsellable offer): nothing changed.</summary>
    NoSuchOffer,
}

/// <summary>
/// The model side of the shops that sell for gems. The popups show the offers and the dialogs;
/// these decide and change the balances.
/// </summary>
public static class EconomyPurchases
{
    /// <summary>
    /// Buys offer <paramref name="index"/> of a booster product: takes its price through the journal
    /// and adds its boosters. With exactly the price in gems the purchase goes through and leaves 0.
    /// </summary>
    public static GemPurchaseResult buyBoosters(BoostProduct product, int index)
    {
        if (index < 0 || index >= product.prices.Length || index >= product.amounts.Length) return GemPurchaseResult.NoSuchOffer;
        int price = product.prices[index];
        if (!GemHelper.canAfford(price)) return GemPurchaseResult.NotEnoughGems;
        GemHelper.updateToATTL(-price);
        BoosterHelper.updateBooster(product.boostType, product.amounts[index]);
        EventManager.TriggerEvent(new GameEvent(GameEventType.ShopBooster));
        return GemPurchaseResult.Bought;
    }

    /// <summary>
    /// Whether the lives popup may ask to confirm this offer: the offer is sellable and affordable.
    /// </summary>
    public static GemPurchaseResult checkLivesOffer(int productData, out LifeOffer offer)
    {
        if (!LifeOffer.tryDecode(productData, out offer, out _)) return GemPurchaseResult.NoSuchOffer;
        return GemHelper.canAfford(offer.price) ? GemPurchaseResult.Bought : GemPurchaseResult.NotEnoughGems;
    }

    /// <summary>
    /// The player said yes to a lives offer: takes the price and adds the lives. The count is capped,
    /// so lives bought beyond the cap are lost while the price is still taken. Refuses an offer the
    /// balance no longer covers (it may have changed while the dialog was open).
    /// </summary>
    public static GemPurchaseResult buyLives(int productData)
    {
        var check = checkLivesOffer(productData, out var offer);
        if (check != GemPurchaseResult.Bought) return check;
        GemHelper.update(-offer.price);
        LifeHelper.addLives(offer.lives);
        return GemPurchaseResult.Bought;
    }

    /// <summary>The gems a completed store purchase grants, or null for a product that is not a gem pack.</summary>
    public static int? grantGemPack(string productId)
    {
        if (GemPack.findByProductId(productId) is not { } pack) return null;
        GemHelper.updateWithoutTriggerEvent(pack.gemsGranted);
        return pack.gemsGranted;
    }
}
