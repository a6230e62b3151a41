using System.Text.Json;
using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>
/// One offer of the lives popup. Each offer button passes its offer as one number,
/// lives × 1000 + price in gems (1 life for 10 gems is 1010).
/// </summary>
public readonly record struct LifeOffer(int lives, int price)
{
    public const int ENCODING_BASE = 1000;

    public int productData => lives * ENCODING_BASE + price;

    /// <summary>The offer a button's number stands for, split as the popup splits it.</summary>
    public static LifeOffer decode(int productData) =>
        new(productData / ENCODING_BASE, productData % ENCODING_BASE);

    /// <summary>
    /// Whether the number is a sellable offer: at least one and at most a full set of lives, for a
    /// price of at least one gem (a price must stay below 1000 to fit the encoding).
    /// </summary>
    public static bool tryDecode(int productData, out LifeOffer offer, out string? problem)
    {
        offer = decode(productData);
        problem = offer switch
        {
            _ when productData < 0 => "must not be negative",
            { lives: < 1 } => "sells no life (lives × 1000 + price)",
            { lives: > LifeHelper.CAP_OF_LIFE } => $"sells more than {LifeHelper.CAP_OF_LIFE} lives",
            { price: < 1 } => "costs nothing",
            _ => null,
        };
        return problem is null;
    }

    /// <summary>Three offers used when the configuration names none.</summary>
    public static readonly IReadOnlyList<LifeOffer> DEFAULT_OFFERS = [new(1, 10), new(3, 25), new(5, 40)];

    /// <summary>Reads the configured list of encoded offers; bad numbers are skipped with an error in the log.</summary>
    public static List<LifeOffer> parseList(JsonElement list)
    {
        var offers = new List<LifeOffer>();
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"lives offers: expected a list of numbers, found {list.ValueKind}");
            return offers;
        }
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int data))
                Log.Error($"lives offers: entry {index} skipped: not a whole number");
            else if (!tryDecode(data, out var offer, out string? problem))
                Log.Error($"lives offers: entry {index} ({data}) skipped: {problem}");
            else
                offers.Add(offer);
            index++;
        }
        return offers;
    }
}
