/*
 * Checks how BoostProductCatalogue.parse reads the list of boosters on offer from JSON. Parse
 * feeds it the root element of a literal, and LogCapture collects the errors it logs. A fault
 * costs the entry it is in and one error, and the entries around it still load.
 */
using System.Text.Json;
using Glimmerpop.Economy;
using Glimmerpop.Level;

namespace Glimmerpop.Tests.Economy;

public class BoostProductCatalogueTests
{
    static List<BoostProduct> Parse(string json) =>
        BoostProductCatalogue.parse(JsonDocument.Parse(json).RootElement);

    [Fact]
    public void A_full_entry_is_read_and_a_bare_one_gets_the_default_offers()
    {
        var products = Parse("""
            [
              { "boostType": "Bomb", "name": "Bomb", "icon": "icon_bomb", "itemVisual": "BombItem",
                "description": "bomb_desc", "placing": "in_level", "amounts": [1, 2, 4], "prices": [5, 9, 16] },
              { "boostType": "Swap" }
            ]
            """);

        Assert.Equal(2, products.Count);
        var bomb = products[0];
        Assert.Equal((BoostType.Bomb, "icon_bomb", "BombItem", "bomb_desc", "in_level"),
            (bomb.boostType, bomb.icon, bomb.itemVisual, bomb.description, bomb.placing));
        Assert.Equal([1, 2, 4], bomb.amounts);
        Assert.Equal([5, 9, 16], bomb.prices);

        // With only its kind given, the name falls back to the kind's own, and amounts and prices
        // to three default offers.
        var swap = products[1];
        Assert.Equal("Swap", swap.name);
        Assert.Equal([3, 5, 10], swap.amounts);
        Assert.Equal([10, 15, 28], swap.prices);
    }

    [Theory]
    [InlineData("""42""")]
    [InlineData("""{ "name": "no kind" }""")]
    [InlineData("""{ "boostType": "Rocket" }""")]
    [InlineData("""{ "boostType": "None" }""")]
    [InlineData("""{ "boostType": "7" }""")]
    [InlineData("""{ "boostType": "Bomb", "amounts": [1, 2] }""")]
    [InlineData("""{ "boostType": "Bomb", "prices": [5, -9, 16] }""")]
    [InlineData("""{ "boostType": "Bomb", "prices": [5, 9.5, 16] }""")]
    [InlineData("""{ "boostType": "Bomb", "prices": "cheap" }""")]
    [InlineData("""{ "boostType": "Bomb", "name": 3 }""")]
    [InlineData("""{ "boostType": "Stripes" }""")]    // a second entry for a kind already listed
    public void A_bad_entry_is_skipped_with_an_error_and_the_others_load(string badEntry)
    {
        using var log = new LogCapture();

        // The doubled dollar sign lets single braces stand as JSON. The bad entry sits between two
        // good ones to show that parsing goes on past it. None is refused although the enum has
        // it, and a second Stripes loses to the first.
        var products = Parse($$"""[{ "boostType": "Stripes" }, {{badEntry}}, { "boostType": "ColorBomb" }]""");

        Assert.Equal([BoostType.Stripes, BoostType.ColorBomb], products.Select(p => p.boostType));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_catalogue_that_is_not_a_list_is_empty_with_an_error()
    {
        using var log = new LogCapture();
        // The object would be a fair entry, but without a list around it nothing is read.
        Assert.Empty(Parse("""{ "boostType": "Bomb" }"""));
        Assert.Single(log.Errors);
    }
}
