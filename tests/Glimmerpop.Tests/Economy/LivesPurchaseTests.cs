using Glimmerpop.Economy;

namespace Glimmerpop.Tests.Economy;

public class LivesPurchaseTests : IDisposable
{
    readonly EconomyFixture _device = new();

    public void Dispose() => _device.Dispose();

    [Theory]
    // gems, lives before, offer, result, gems after, lives after
    [InlineData(100, 4.2f, 3025, GemPurchaseResult.Bought, 75, 5f)]          // capped, the price still taken
    [InlineData(10, 1f, 1010, GemPurchaseResult.Bought, 0, 2f)]              // exactly the price
    [InlineData(9, 1f, 1010, GemPurchaseResult.NotEnoughGems, 9, 1f)]        // one gem short: nothing changes
    [InlineData(100, 1f, 6010, GemPurchaseResult.NoSuchOffer, 100, 1f)]
    public void Buying_lives_takes_the_price_and_adds_within_the_cap(
        int gems, float livesBefore, int offer, GemPurchaseResult expected, int gemsAfter, float livesAfter)
    {
        GemHelper.setGemsToLocal(gems);
        LifeHelper.setLivesToLocal(livesBefore);

        Assert.Equal(expected, EconomyPurchases.buyLives(offer));

        Assert.Equal(gemsAfter, GemHelper.getCurrentGems());
        Assert.Equal(livesAfter, LifeHelper.getCurrentLives(), 4);
    }
}
