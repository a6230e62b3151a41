/*
 * Checks how an offer number is split into lives and price, which numbers are refused, and how a
 * configured JSON list is filtered with one logged error for each bad entry.
 */
using System.Text.Json;
using Glimmerpop.Economy;

namespace Glimmerpop.Tests.Economy;

public class LifeOfferTests
{
    /// <summary>
    /// For example, 3025 is 3 × 1000 + 25. The price has only the last three digits, so 999 is the
    /// highest, and productData must rebuild the same number.
    /// </summary>
    [Theory]
    [InlineData(1010, 1, 10)]
    [InlineData(3025, 3, 25)]
    [InlineData(5999, 5, 999)]
    public void An_offer_number_is_lives_times_a_thousand_plus_price(int data, int lives, int price)
    {
        Assert.True(LifeOffer.tryDecode(data, out var offer, out _));
        Assert.Equal(new LifeOffer(lives, price), offer);
        Assert.Equal(data, offer.productData);
    }

    [Theory]
    [InlineData(10)]      // no life
    [InlineData(6010)]    // more than a full set
    [InlineData(2000)]    // free
    [InlineData(-1010)]
    public void Numbers_that_are_no_sellable_offer_are_refused(int data) =>
        Assert.False(LifeOffer.tryDecode(data, out _, out _));

    [Fact]
    public void A_configured_list_keeps_the_good_offers_and_logs_the_bad_ones()
    {
        using var log = new LogCapture();
        // The string, the 6 lives, the fraction and the null are each refused, giving four errors,
        // while the good offers keep their order.
        var list = JsonDocument.Parse("""[1010, "1010", 6010, 3025.5, null, 5040]""").RootElement;

        var offers = LifeOffer.parseList(list);

        Assert.Equal([new LifeOffer(1, 10), new LifeOffer(5, 40)], offers);
        Assert.Equal(4, log.Errors.Count());
    }

    [Fact]
    public void A_configuration_that_is_not_a_list_gives_no_offers_and_an_error()
    {
        using var log = new LogCapture();
        Assert.Empty(LifeOffer.parseList(JsonDocument.Parse("""{"a": 1}""").RootElement));
        Assert.Single(log.Errors);
    }
}
