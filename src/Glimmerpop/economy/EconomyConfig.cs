/*
 * Builds the economy settings in three layers: the field initialisers, then the JSON text, then
 * the environment. load finds and reads the text and passes it to parse, which hands the root's
 * two sections to readStore and readCatalogue and calls applyEnvironment last, so a variable wins
 * over the file. A store behaviour setting is assigned only after its value passes its check, so a
 * rejected one keeps what the earlier layer gave it. The product list is replaced as a whole
 * instead.
 */
using System.Globalization;
using System.Text.Json;
using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>
/// The economy's part of assets/config.json: the store's product catalogue and how the local
/// store behaves ("store"), the booster catalogue and the lives offers ("catalogue").
/// Environment variables override the store's behaviour: GLIMMERPOP_STORE_OUTCOME
/// (succeed, fail or cancel), GLIMMERPOP_STORE_DELAY (seconds) and GLIMMERPOP_STORE_FAIL_INIT (1).
/// Nothing here throws: a missing or broken file gives the defaults and an error in the log.
/// </summary>
public sealed class EconomyConfig
{
    public const string ConfigPathVariable = "GLIMMERPOP_CONFIG";
    public const string OutcomeVariable = "GLIMMERPOP_STORE_OUTCOME";
    public const string DelayVariable = "GLIMMERPOP_STORE_DELAY";
    public const string FailInitVariable = "GLIMMERPOP_STORE_FAIL_INIT";

    /// <summary>The four gem packs, at their default prices, when the configuration lists no products.</summary>
    public static readonly IReadOnlyList<StoreProductDefinition> DEFAULT_PRODUCTS =
    [
        new("100g", 0.99m), new("500g", 4.99m), new("1000g", 9.99m), new("2000g", 19.99m),
    ];

    /// <summary>
    /// ToList gives each instance its own copy, so changing this list leaves the shared defaults
    /// alone.
    /// </summary>
    public List<StoreProductDefinition> products = DEFAULT_PRODUCTS.ToList();
    public LocalStoreOptions storeOptions = new();
    /// <summary>
    /// Starts empty: without a "boostProducts" list in the file there are no boosters on offer.
    /// </summary>
    public List<BoostProduct> boostProducts = new();
    public List<LifeOffer> livesOffers = LifeOffer.DEFAULT_OFFERS.ToList();

    /// <summary>Reads the configuration file: <c>GLIMMERPOP_CONFIG</c>, else the nearest assets/config.json.</summary>
    public static EconomyConfig load(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // The search runs only when the variable is unset. A variable naming a missing file does
        // not fall back to it: the read fails, is logged, and the defaults stand.
        string? path = environment(ConfigPathVariable) ?? findConfigFile();
        // An empty object has neither section, so a missing or unreadable file still goes through
        // parse, which keeps the defaults and applies the environment without logging a second
        // error.
        string json = "{}";
        if (path is null)
            Log.Warning("configuration: no assets/config.json found; using the built-in economy defaults");
        else
        {
            try
            {
                json = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"configuration: cannot read {path}: {e.Message}");
            }
        }
        return parse(json, environment);
    }

    internal static string? findConfigFile()
    {
        // Climbs from the program's own folder, not the working directory, so a build output
        // nested below the project still finds its assets. Parent is null at the root, which ends
        // the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "config.json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static EconomyConfig parse(string json, Func<string, string?>? environment = null)
    {
        var config = new EconomyConfig();
        try
        {
            // Elements are unusable once the document is disposed at the end of this block, so the
            // readers must copy values out, not keep a JsonElement.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                Log.Error("configuration: the file must hold one object");
            else
            {
                if (root.TryGetProperty("store", out var store)) config.readStore(store);
                if (root.TryGetProperty("catalogue", out var catalogue)) config.readCatalogue(catalogue);
            }
        }
        catch (JsonException e)
        {
            Log.Error($"configuration: not valid JSON ({e.Message}); using the built-in economy defaults");
        }
        // Stands outside the try so that the overrides apply even after malformed JSON.
        config.applyEnvironment(environment ?? Environment.GetEnvironmentVariable);
        return config;
    }

    void readStore(JsonElement store)
    {
        if (store.ValueKind != JsonValueKind.Object)
        {
            Log.Error("configuration: \"store\" must be an object");
            return;
        }
        if (store.TryGetProperty("delaySeconds", out var delay))
        {
            // The kind is tested first because GetDouble throws on anything but a number.
            if (delay.ValueKind == JsonValueKind.Number && delay.GetDouble() >= 0) storeOptions.delaySeconds = (float)delay.GetDouble();
            else Log.Error("configuration: store \"delaySeconds\" must be a number of seconds, 0 or more");
        }
        if (store.TryGetProperty("outcome", out var outcome))
        {
            if (outcome.ValueKind == JsonValueKind.String && tryOutcome(outcome.GetString(), out var value)) storeOptions.outcome = value;
            else Log.Error("configuration: store \"outcome\" must be \"succeed\", \"fail\" or \"cancel\"");
        }
        if (store.TryGetProperty("failInitialization", out var fail))
        {
            if (fail.ValueKind is JsonValueKind.True or JsonValueKind.False) storeOptions.failInitialization = fail.GetBoolean();
            else Log.Error("configuration: store \"failInitialization\" must be true or false");
        }
        // No merging with the defaults: a list with one valid product leaves just that one, and an
        // empty list or a value of the wrong kind leaves none.
        if (store.TryGetProperty("products", out var list)) products = readProducts(list);
    }

    static List<StoreProductDefinition> readProducts(JsonElement list)
    {
        var products = new List<StoreProductDefinition>();
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Error("configuration: store \"products\" must be a list");
            return products;
        }
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // TryGetDecimal returns false for a number beyond decimal's range, such as 1e40, so
            // that entry is skipped too. A price of 0 passes; an empty id does not.
            if (item.ValueKind == JsonValueKind.Object
                && item.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString()!.Length > 0
                && item.TryGetProperty("price", out var price) && price.ValueKind == JsonValueKind.Number
                && price.TryGetDecimal(out decimal amount) && amount >= 0)
            {
                // A missing or non-text currency falls back to USD without an error, unlike a bad
                // id or price.
                string currency = item.TryGetProperty("currency", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "USD";
                products.Add(new StoreProductDefinition(id.GetString()!, amount, currency));
            }
            else
                Log.Error($"configuration: store product {index} skipped: it needs an \"id\" and a \"price\" of 0 or more");
            // Counts skipped entries as well, so the logged index is the position in the file,
            // from 0.
            index++;
        }
        return products;
    }

    void readCatalogue(JsonElement catalogue)
    {
        if (catalogue.ValueKind != JsonValueKind.Object)
        {
            Log.Error("configuration: \"catalogue\" must be an object");
            return;
        }
        if (catalogue.TryGetProperty("boostProducts", out var boosters)) boostProducts = BoostProductCatalogue.parse(boosters);
        if (catalogue.TryGetProperty("livesOffers", out var offers)) livesOffers = LifeOffer.parseList(offers);
    }

    void applyEnvironment(Func<string, string?> environment)
    {
        // Null means unset and leaves the file's value; a set but unknown word is logged and
        // leaves it too.
        if (environment(OutcomeVariable) is { } outcome)
        {
            if (tryOutcome(outcome, out var value)) storeOptions.outcome = value;
            else Log.Error($"{OutcomeVariable}: '{outcome}' is not succeed, fail or cancel");
        }
        if (environment(DelayVariable) is { } delay)
        {
            // The invariant culture reads "0.5" alike on every machine, and "1,5" is refused. NaN
            // parses but fails the comparison with 0.
            if (float.TryParse(delay, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds >= 0)
                storeOptions.delaySeconds = seconds;
            else Log.Error($"{DelayVariable}: '{delay}' is not a number of seconds");
        }
        // Anything but "1", such as "0" or "true", switches the failure off, even when the file
        // turned it on.
        if (environment(FailInitVariable) is { } failInit) storeOptions.failInitialization = failInit == "1";
    }

    static bool tryOutcome(string? text, out LocalStoreOutcome outcome)
    {
        // The out value is Succeed on failure as well, so callers must test the result before
        // using it. Case and outer spaces are ignored: " Fail " gives Fail.
        outcome = LocalStoreOutcome.Succeed;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "succeed": return true;
            case "fail": outcome = LocalStoreOutcome.Fail; return true;
            case "cancel": outcome = LocalStoreOutcome.Cancel; return true;
            default: return false;
        }
    }
}
