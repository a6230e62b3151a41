/*
 * Checks how EconomyConfig turns its JSON and a few environment variables into store options,
 * products and offers. The load test reads the game's real file, the others hand literals to
 * parse. Both take the environment as a function, which Env builds from pairs, so variables set on
 * the machine do not reach the tests. Faults end in defaults or skipped entries with errors
 * logged, not in exceptions.
 */
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Economy;

public class EconomyConfigTests
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    /// <summary>
    /// A name not in the list finds the default tuple, whose value is null, which is how an unset
    /// variable reads.
    /// </summary>
    static Func<string, string?> Env(params (string name, string value)[] values) =>
        name => values.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void The_games_configuration_file_loads_whole_and_clean()
    {
        using var log = new LogCapture();

        var config = EconomyConfig.load(Env());

        Assert.Empty(log.Errors);
        Assert.Equal(["100g", "500g", "1000g", "2000g"], config.products.Select(p => p.id));
        // The ids must match the gem packs in order as well as in content, so a pack added in one
        // place needs its product in the other.
        Assert.Equal(GemPack.catalogue.Select(p => p.productId), config.products.Select(p => p.id));
        // A new BoostType needs an entry in the file too, at its place in the enum's order.
        Assert.Equal(Enum.GetValues<BoostType>().Where(t => t != BoostType.None), config.boostProducts.Select(p => p.boostType));
        Assert.NotEmpty(config.livesOffers);
    }

    [Theory]
    [InlineData("fail", null, null, LocalStoreOutcome.Fail, 1.5f, false)]
    [InlineData("Cancel", "0.25", null, LocalStoreOutcome.Cancel, 0.25f, false)]
    [InlineData(null, null, "1", LocalStoreOutcome.Succeed, 1.5f, true)]
    [InlineData("explode", "-3", null, LocalStoreOutcome.Succeed, 1.5f, false)]   // nonsense is ignored, with errors
    public void Environment_variables_override_the_stores_behaviour(
        string? outcome, string? delay, string? failInit, LocalStoreOutcome expectedOutcome, float expectedDelay, bool expectedFailInit)
    {
        var values = new List<(string, string)>();
        if (outcome is not null) values.Add((EconomyConfig.OutcomeVariable, outcome));
        if (delay is not null) values.Add((EconomyConfig.DelayVariable, delay));
        if (failInit is not null) values.Add((EconomyConfig.FailInitVariable, failInit));

        // The file says 1.5 seconds, so a result of 1.5 shows that the variable was absent or
        // refused, as with -3.
        var options = EconomyConfig.parse("""{ "store": { "delaySeconds": 1.5 } }""", Env(values.ToArray())).storeOptions;

        Assert.Equal((expectedOutcome, expectedDelay, expectedFailInit), (options.outcome, options.delaySeconds, options.failInitialization));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "store": 5, "catalogue": "none" }""")]
    public void A_broken_file_gives_the_defaults_and_an_error(string json)
    {
        using var log = new LogCapture();

        var config = EconomyConfig.parse(json, Env());

        Assert.NotEmpty(log.Errors);
        Assert.Equal(EconomyConfig.DEFAULT_PRODUCTS, config.products);
        Assert.Equal(LifeOffer.DEFAULT_OFFERS, config.livesOffers);
        Assert.Equal(LocalStoreOutcome.Succeed, config.storeOptions.outcome);
    }

    [Fact]
    public void A_bad_store_product_is_skipped_and_the_others_kept()
    {
        using var log = new LogCapture();
        var config = EconomyConfig.parse("""
            { "store": { "products": [ { "id": "100g", "price": 0.99 }, { "id": "", "price": 1 }, { "id": "x", "price": -1 },
                                       { "id": "500g", "price": 4.99, "currency": "EUR" } ] } }
            """, Env());

        // The empty id and the negative price cost their entries one error each. The first product
        // names no currency and equals one built with the default.
        Assert.Equal([new StoreProductDefinition("100g", 0.99m), new StoreProductDefinition("500g", 4.99m, "EUR")], config.products);
        Assert.Equal(2, log.Errors.Count());
    }
}
