using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>One pack of the gem shop. A purchase grants <see cref="gemAmount"/> + <see cref="gemBonus"/>.</summary>
public sealed class GemPack
{
    /// <summary>The term of the pack's name in the translation tables.</summary>
    public readonly string nameTerm;
    public readonly int gemAmount;
    public readonly int gemBonus;
    /// <summary>The price shown; the default until the store gives its localized price.</summary>
    public string priceString;
    /// <summary>The id of the store's consumable product.</summary>
    public readonly string productId;

    public GemPack(string nameTerm, int gemAmount, int gemBonus, string priceString, string productId)
    {
        this.nameTerm = nameTerm;
        this.gemAmount = gemAmount;
        this.gemBonus = gemBonus;
        this.priceString = priceString;
        this.productId = productId;
    }

    /// <summary>The pack's name in the player's language.</summary>
    public string name => Localization.Get(nameTerm);

    public int gemsGranted => gemAmount + gemBonus;

    /// <summary>The gem catalogue, built once per game, in shop order.</summary>
    public static IReadOnlyList<GemPack> catalogue => GameContext.Current.GemPacks ??= Build();

    /// <summary>The pack sold as <paramref name="productId"/>, or null for an id that is not ours.</summary>
    public static GemPack? findByProductId(string? productId) =>
        catalogue.FirstOrDefault(pack => pack.productId == productId);

    /// <summary>Forgets the localized prices, as a new game would (tests).</summary>
    internal static void resetCatalogue() => GameContext.Current.GemPacks = null;

    static List<GemPack> Build() =>
    [
        new("gem_pack_starter", 100, 10, "$0.99", "100g"),
        new("gem_pack_basic", 500, 75, "$4.99", "500g"),
        new("gem_pack_big", 1000, 200, "$9.99", "1000g"),
        new("gem_pack_legend", 2000, 500, "$19.99", "2000g"),
    ];
}
