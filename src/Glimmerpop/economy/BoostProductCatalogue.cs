using System.Text.Json;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>
/// The booster catalogue, read from the configuration's "catalogue"/"boostProducts" list. A bad
/// entry is skipped with an error in the log; the rest of the catalogue still loads.
/// </summary>
public static class BoostProductCatalogue
{
    /// <summary>The catalogue of the game being run (kept in its context).</summary>
    public static IReadOnlyList<BoostProduct> entries => GameContext.Current.BoostProducts;

    /// <summary>Replaces the catalogue (start-up, tests).</summary>
    public static void use(IEnumerable<BoostProduct> products) => GameContext.Current.BoostProducts = products.ToList();

    public static BoostProduct? find(BoostType boostType) =>
        GameContext.Current.BoostProducts.FirstOrDefault(product => product.boostType == boostType);

    /// <summary>Reads a JSON array of entries; anything that is not a well-formed entry is skipped.</summary>
    public static List<BoostProduct> parse(JsonElement list)
    {
        var products = new List<BoostProduct>();
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"booster catalogue: expected a list of entries, found {list.ValueKind}");
            return products;
        }
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var product = parseEntry(item, out string? problem);
            if (product is null)
                Log.Error($"booster catalogue: entry {index} skipped: {problem}");
            else if (products.Any(p => p.boostType == product.boostType))
                Log.Error($"booster catalogue: entry {index} skipped: a second entry for {product.boostType}");
            else
                products.Add(product);
            index++;
        }
        return products;
    }

    static BoostProduct? parseEntry(JsonElement item, out string? problem)
    {
        problem = null;
        if (item.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }
        if (!item.TryGetProperty("boostType", out var typeValue) || !tryKind(typeValue, out var boostType))
        {
            problem = "\"boostType\" must name a booster kind";
            return null;
        }
        var product = new BoostProduct { boostType = boostType, name = boostType.ToString() };
        if (!readText(item, "name", ref product.name, ref problem)
            || !readText(item, "icon", ref product.icon, ref problem)
            || !readText(item, "itemVisual", ref product.itemVisual, ref problem)
            || !readText(item, "description", ref product.description, ref problem)
            || !readText(item, "placing", ref product.placing, ref problem)
            || !readOffers(item, "amounts", ref product.amounts, ref problem)
            || !readOffers(item, "prices", ref product.prices, ref problem))
            return null;
        return product;
    }

    /// <summary>A kind by its member name only: a number, even in a text ("7"), is not a kind's name.</summary>
    static bool tryKind(JsonElement value, out BoostType boostType)
    {
        boostType = BoostType.None;
        string? name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (name is null || !Enum.GetNames<BoostType>().Contains(name)) return false;
        boostType = Enum.Parse<BoostType>(name);
        return boostType != BoostType.None;
    }

    /// <summary>An optional text member; absent keeps the default.</summary>
    static bool readText(JsonElement item, string member, ref string value, ref string? problem)
    {
        if (!item.TryGetProperty(member, out var element)) return true;
        if (element.ValueKind != JsonValueKind.String)
        {
            problem = $"\"{member}\" must be a text";
            return false;
        }
        value = element.GetString()!;
        return true;
    }

    /// <summary>An optional list of exactly three positive whole numbers; absent keeps the defaults.</summary>
    static bool readOffers(JsonElement item, string member, ref int[] value, ref string? problem)
    {
        if (!item.TryGetProperty(member, out var element)) return true;
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != BoostProduct.OFFER_COUNT)
        {
            problem = $"\"{member}\" must be a list of {BoostProduct.OFFER_COUNT} numbers";
            return false;
        }
        var numbers = new int[BoostProduct.OFFER_COUNT];
        int i = 0;
        foreach (var number in element.EnumerateArray())
        {
            if (number.ValueKind != JsonValueKind.Number || !number.TryGetInt32(out numbers[i]) || numbers[i] <= 0)
            {
                problem = $"\"{member}\"[{i}] must be a whole number above 0";
                return false;
            }
            i++;
        }
        value = numbers;
        return true;
    }
}
