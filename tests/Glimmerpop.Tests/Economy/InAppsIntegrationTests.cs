/*
 * Drives the in-app purchase component against a local store whose delay and outcome each test
 * chooses. Glue installs the configuration, creates the component and steps one frame, after which
 * the store still needs its delay before it is ready. Tests then advance the engine past that
 * delay, buy, and advance again for the result. Successes arrive through the event bus and
 * refusals through the replaced dialog callback, and both are collected in lists. The culture is
 * switched for each test and put back in Dispose.
 */
using System.Globalization;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Economy;

public class InAppsIntegrationTests : IDisposable, EventListener<PurchaseSuccessEvent>
{
    /// <summary>
    /// Seconds the local store waits, both to get ready and to complete a purchase. Tests advance
    /// by 0.1 more to land just past it.
    /// </summary>
    const float Delay = 1.5f;
    readonly EconomyFixture _device = new();
    readonly List<(int frame, string productId)> _successes = new();
    readonly List<(string, string, string)> _dialogs = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to de-DE.
    /// </summary>
    readonly CultureInfo _savedCulture = CultureInfo.CurrentCulture;

    public InAppsIntegrationTests()
    {
        EventManager.AddListener<PurchaseSuccessEvent>(this);
        InAppsIntegration.showMessageDialog = (headline, text, button) => _dialogs.Add((headline, text, button));
        // German formatting writes a decimal comma, so a price formatted without regard to the
        // player's culture would fail the price test.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
    }

    void EventListener<PurchaseSuccessEvent>.OnEvent(PurchaseSuccessEvent e) => _successes.Add((Time.frameCount, e.productId));

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _savedCulture;
        EventManager.RemoveListener<PurchaseSuccessEvent>(this);
        _device.Dispose();
    }

    InAppsIntegration Glue(LocalStoreOutcome outcome = LocalStoreOutcome.Succeed, bool failInitialization = false)
    {
        var config = EconomyConfig.parse("{}", _ => null);
        config.storeOptions = new LocalStoreOptions { delaySeconds = Delay, outcome = outcome, failInitialization = failInitialization };
        // The options must be in place before the component starts, because they decide how its
        // store behaves.
        InAppsIntegration.useConfig(config);
        var glue = new GameObject("IAP").AddComponent<InAppsIntegration>();
        _device.Engine.StepFrame();
        return glue;
    }

    [Fact]
    public void Before_the_store_is_ready_a_purchase_shows_the_unavailable_dialog_and_grants_nothing()
    {
        var glue = Glue();
        Assert.False(glue.IsInitialized());

        glue.BuyProductID("500g");
        Assert.False(InAppsIntegration.localizeGemPackPrices());
        Assert.Equal("$4.99", GemPack.findByProductId("500g")!.priceString);
        // 5 seconds is well past the 1.5 second delay, so a purchase that had been queued instead
        // of refused would show up in _successes.
        _device.Engine.Advance(5f);   // the store gets ready meanwhile: still nothing bought

        Assert.Equal(("Oops", "This product is not available now. Please try again later!", "OK"), Assert.Single(_dialogs));
        Assert.Empty(_successes);
    }

    [Fact]
    public void A_store_that_fails_to_start_leaves_every_purchase_unavailable()
    {
        var glue = Glue(failInitialization: true);
        // Waiting past the delay shows that the failed start, not the wait, makes the purchase
        // unavailable.
        _device.Engine.Advance(Delay + 0.1f);

        glue.BuyProductID("100g");

        Assert.False(glue.IsInitialized());
        Assert.Single(_dialogs);
    }

    [Fact]
    public void A_completed_purchase_is_announced_on_the_main_thread_after_the_delay_and_confirmed()
    {
        var glue = Glue();
        _device.Engine.Advance(Delay + 0.1f);
        Assert.True(glue.IsInitialized());
        int start = Time.frameCount;

        glue.BuyProductID("1000g");
        Assert.Empty(_successes);
        _device.Engine.Advance(Delay + 0.1f);

        var (frame, productId) = Assert.Single(_successes);
        Assert.Equal("1000g", productId);
        // The engine runs 60 frames a second, so 1.5 seconds is at least 90 frames between the
        // purchase and its event.
        Assert.True(frame - start >= Delay * 60);
        Assert.Empty(((LocalStoreService)InAppsIntegration.service!).UnconfirmedPurchases);
        Assert.Empty(_dialogs);
    }

    [Theory]
    [InlineData(LocalStoreOutcome.Fail, "PaymentDeclined")]
    [InlineData(LocalStoreOutcome.Cancel, "UserCancelled")]
    public void A_failed_or_cancelled_purchase_grants_nothing_and_is_logged(LocalStoreOutcome outcome, string reason)
    {
        var glue = Glue(outcome);
        _device.Engine.Advance(Delay + 0.1f);
        // Capture begins once the store is ready, which leaves its startup messages out.
        using var log = new LogCapture();

        glue.BuyProductID("100g");
        _device.Engine.Advance(Delay + 0.1f);

        Assert.Empty(_successes);
        Assert.Contains(log.Lines, l => l.message == $"OnPurchaseFailed: FAIL. Product: '100g', PurchaseFailureReason: {reason}");
    }

    [Fact]
    public void An_id_the_store_does_not_sell_shows_the_unavailable_dialog()
    {
        var glue = Glue();
        _device.Engine.Advance(Delay + 0.1f);

        // The store is ready by now, so the dialog can only come from the unknown id.
        glue.BuyProductID("cheat");

        Assert.Single(_dialogs);
        Assert.Null(glue.getProductWithId("cheat"));
    }

    [Fact]
    public void The_ready_store_gives_the_packs_its_prices_in_the_players_format()
    {
        Glue();
        _device.Engine.Advance(Delay + 0.1f);

        Assert.True(InAppsIntegration.localizeGemPackPrices());

        Assert.Equal(["0,99 $", "4,99 $", "9,99 $", "19,99 $"], GemPack.catalogue.Select(p => p.priceString));
    }

    [Fact]
    public void Only_the_first_glue_starts_the_store()
    {
        var first = Glue();
        // The second component gets a frame to start in, and must still leave the first one as the
        // instance.
        new GameObject("IAP 2").AddComponent<InAppsIntegration>();
        _device.Engine.StepFrame();

        Assert.Same(first, InAppsIntegration.instance);
    }
}
