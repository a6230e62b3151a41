using Glimmerpop.Level;

namespace Glimmerpop.Economy;

/// <summary>
/// One booster kind of the booster shop: offer i sells <see cref="amounts"/>[i] boosters for
/// <see cref="prices"/>[i] gems. Entries come from the configuration (<see cref="BoostProductCatalogue"/>).
/// </summary>
public sealed class BoostProduct
{
    public const int OFFER_COUNT = 3;
    public static readonly int[] DEFAULT_AMOUNTS = [3, 5, 10];
    public static readonly int[] DEFAULT_PRICES = [10, 15, 28];

    public BoostType boostType;
    /// <summary>Picture name of the booster's icon.</summary>
    public string icon = "";
    /// <summary>Name of the template shown as the booster's item visual in the shop and details popups.</summary>
    public string itemVisual = "";
    /// <summary>The term of the display name in the translation tables (a plain name shows as it is).</summary>
    public string name = "";
    /// <summary>Localized-term key of the description.</summary>
    public string description = "";
    /// <summary>Localized-term key saying where the booster is used.</summary>
    public string placing = "";
    public int[] amounts = (int[])DEFAULT_AMOUNTS.Clone();
    public int[] prices = (int[])DEFAULT_PRICES.Clone();
}
