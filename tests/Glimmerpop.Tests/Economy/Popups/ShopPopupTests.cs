/*
 * Drives the shop popups on a PopupBoard: a typical test sets the local gems or lives, opens a
 * popup through the overlay, clicks, and then reads the balances and the popups still shown. Each
 * test calls Game() first, which fixes the offers and prices and lets the local store get ready.
 * The board is kept in a field so that Dispose can release it when the test ends.
 */
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Level;

namespace Glimmerpop.Tests.Economy;

public sealed class ShopPopupTests : IDisposable
{
    /// <summary>
    /// Seconds the local store is told to take. Tests advance the engine by a little more than this
    /// before they expect it to be ready or to have answered.
    /// </summary>
    const float StoreDelay = 0.2f;
    PopupBoard _game = null!;

    PopupBoard Game(LocalStoreOutcome outcome = LocalStoreOutcome.Succeed)
    {
        var config = EconomyConfig.parse("{}", _ => null);
        config.storeOptions = new LocalStoreOptions { delaySeconds = StoreDelay, outcome = outcome };
        // Each pair is lives and price. The popup names an offer lives * 1000 + price, so 3 lives
        // for 25 gems become offer 3025.
        config.livesOffers = [new(1, 10), new(3, 25), new(5, 40)];
        // Amounts and prices pair up by index: 3 for 10 gems, 5 for 15, 10 for 28.
        config.boostProducts = [new BoostProduct { boostType = BoostType.Stripes, name = "Stripes", amounts = [3, 5, 10], prices = [10, 15, 28] }];
        _game = new PopupBoard(config: config);
        _game.engine.Advance(StoreDelay + 0.1f); // the store is ready
        return _game;
    }

    /// <summary>
    /// The field is still null if Game() threw before assigning it, hence the null check.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// 4.9 lives count as four whole ones, so one of the five is missing and the popup opens; at 5
    /// the call shows nothing.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    public void The_lives_popup_opens_only_for_a_player_missing_a_whole_life(float lives, bool opens)
    {
        var game = Game();
        LifeHelper.setLivesToLocal(lives);
        game.overlay.openPopupLives();
        Assert.Equal(opens, game.Shown<PopupMoreLives>().Any());
    }

    [Fact]
    public void Lives_bought_beyond_the_cap_are_lost_while_the_price_is_taken()
    {
        var game = Game();
        GemHelper.setGemsToLocal(100);
        LifeHelper.setLivesToLocal(4.2f);
        game.overlay.openPopupLives();
        var popup = game.Only<PopupMoreLives>();
        Assert.Equal([1010, 3025, 5040], popup.offers);
        game.Settle();
        // Offers are numbered from zero, so this is 3 lives for 25 gems: 100 - 25 leaves 75, while
        // 4.2 + 3 = 7.2 is cut to the cap of 5.
        game.Click(popup.transform.Find("Offer 1/ButtonBuy")!.gameObject);
        Assert.Contains("5", game.Shown<BasicDialog>().Single().textContent.text);
        game.ConfirmDialog();

        Assert.Equal(75, GemHelper.getCurrentGems());
        Assert.Equal(5f, LifeHelper.getCurrentLives());
    }

    [Fact]
    public void Once_lives_are_full_the_next_life_line_is_the_full_lives_sentence_alone()
    {
        var game = Game();
        GemHelper.setGemsToLocal(100);
        // Half a life is left to refill, which the line shows as 12:30, half of 25 minutes. Buying
        // 3 more passes the cap, so no countdown remains.
        LifeHelper.setLivesToLocal(3.5f);
        game.overlay.openPopupLives();
        var popup = game.Only<PopupMoreLives>();
        game.Settle();
        Assert.Equal(Localization.Get("next_life_in", ("TIME", "12:30")), popup.textNextLife.text);

        game.Click(popup.transform.Find("Offer 1/ButtonBuy")!.gameObject);
        game.ConfirmDialog();
        game.engine.Advance(1.5f);   // the lives event, then the popup's next refresh

        Assert.Equal(5, LifeHelper.getCurrentWholeLives());
        // Compared for equality, so a countdown left beside the sentence would fail.
        Assert.Equal(Localization.Get("lives_full"), popup.textNextLife.text);
    }

    [Fact]
    public void An_offer_the_gems_do_not_cover_opens_the_gem_shop_and_changes_nothing()
    {
        var game = Game();
        GemHelper.setGemsToLocal(24);
        LifeHelper.setLivesToLocal(2f);
        game.overlay.openPopupLives();
        // 24 gems are one short of this offer's 25. No confirm dialog may appear either, so the
        // balance has to be checked before the player is asked.
        game.Only<PopupMoreLives>().onClickButtonBuy(3025);
        Assert.Single(game.Shown<PopupMoreGems>());
        Assert.Empty(game.Shown<BasicDialog>());
        Assert.Equal((24, 2), (GemHelper.getCurrentGems(), LifeHelper.getCurrentWholeLives()));
    }

    /// <summary>
    /// The first offer costs 10 gems and sells on the click itself, without a confirm dialog. With
    /// 9 gems the shop stays open under the gem shop, and both counts remain as they were.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void A_booster_offer_sells_with_exactly_its_price_and_one_gem_short_opens_the_gem_shop(int gems, bool bought)
    {
        var game = Game();
        GemHelper.setGemsToLocal(gems);
        var shop = (PopupBoosterShop)game.overlay.openBoostShop(BoostType.Stripes);
        game.Settle();
        Assert.Equal("x3", shop.items[0].textAmount.text);

        game.Click(shop.items[0].buttonBuy);

        Assert.Equal(bought ? 0 : gems, GemHelper.getCurrentGems());
        Assert.Equal(bought ? 3 : 0, BoosterHelper.getBoosterCount(BoostType.Stripes));
        Assert.Equal(bought, shop.isClosing);
        Assert.Equal(!bought, game.Shown<PopupMoreGems>().Any());
    }

    [Fact]
    public void A_gem_pack_bought_in_the_local_store_is_granted_and_the_counter_counts_up_to_it()
    {
        var game = Game();
        GemHelper.setGemsToLocal(1250);
        game.overlay.openPopupGems();
        var shop = game.Only<PopupMoreGems>();
        var counter = game.overlay.topGems.count;
        game.Settle();
        Assert.True(counter.gameObject.activeInHierarchy);
        Assert.Equal("1,250", counter.text);

        game.Click(shop.items[1].buttonBuy); // Basic pack: 500 + 75
        var confirm = game.Only<BasicDialog>();
        Assert.Contains("$4.99", confirm.textContent.text);
        game.ConfirmDialog();
        game.engine.Advance(StoreDelay + 0.05f);
        // 1250 + 500 + 75 = 1825. The balance is already right here while the counter lags behind
        // it, so code that needs the true amount must not read the counter.
        Assert.Equal(1825, GemHelper.getCurrentGems());
        Assert.Equal("1,250", counter.text); // the counter waits for the gems to land

        // Gathers the text of every frame, because the end value alone would also be right if the
        // counter jumped straight to it.
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 3; i++)
        {
            game.engine.StepFrame();
            seen.Add(counter.text);
        }
        Assert.Equal("1,825", counter.text);
        Assert.Contains(seen, t => t != "1,250" && t != "1,825"); // it counted through the numbers between
        Assert.Empty(game.Shown<GemRewardEffect>());
    }

    /// <summary>
    /// The last case lets the store succeed, so only the player's refusal can keep the gems from
    /// being granted.
    /// </summary>
    [Theory]
    [InlineData(LocalStoreOutcome.Fail, true)]
    [InlineData(LocalStoreOutcome.Cancel, true)]
    [InlineData(LocalStoreOutcome.Succeed, false)] // the player says no in the store's dialog
    public void A_failed_or_cancelled_purchase_grants_nothing(LocalStoreOutcome outcome, bool confirm)
    {
        var game = Game(outcome);
        GemHelper.setGemsToLocal(7);
        game.overlay.openPopupGems();
        var shop = game.Only<PopupMoreGems>();
        game.Settle();
        game.Click(shop.items[0].buttonBuy);
        game.Settle();
        if (confirm) game.ConfirmDialog();
        else game.Click(game.Only<BasicDialog>().buttonLeft);
        // Runs two seconds past the store's delay, so that a late grant would be caught too.
        game.engine.Advance(StoreDelay + 2f);
        Assert.Equal(7, GemHelper.getCurrentGems());
        Assert.Empty(game.Shown<GemRewardEffect>());
    }

    [Theory]
    [InlineData("start", true)]
    [InlineData("pause", true)]
    [InlineData("lives", true)]
    [InlineData("gems", true)]
    [InlineData("boosters", true)]
    [InlineData("details", true)]
    [InlineData("prefailed", false)]
    [InlineData("win", false)]
    [InlineData("lose", false)]
    public void The_back_key_closes_the_shops_and_cards_and_is_ignored_by_the_end_of_level_panels(string popup, bool closes)
    {
        var game = Game();
        // Below the cap, otherwise the lives popup would not open at all.
        LifeHelper.setLivesToLocal(3f);
        var s = game.session;
        // Evaluated only after the key press. For the shops and cards it asks whether they are
        // closing; for the end-of-level panels it asks whether none is shown, so the expected
        // false proves both that the panel came up and that it stayed.
        Func<bool> gone;
        switch (popup)
        {
            case "start": s.openLevelStart(1); gone = Closing<PopupStartGame>(game); break;
            // Closing the menu is not enough here: the game must also have gone back from pause to
            // playing.
            case "pause": s.pauseGame(); gone = () => s.gameStatus == GameState.Playing && Closing<MenuPause>(game)(); break;
            case "lives": game.overlay.openPopupLives(); gone = Closing<PopupMoreLives>(game); break;
            case "gems": game.overlay.openPopupGems(); gone = Closing<PopupMoreGems>(game); break;
            case "boosters": game.overlay.openBoostShop(BoostType.Stripes); gone = Closing<PopupBoosterShop>(game); break;
            case "details": game.overlay.showBoosterDetails(BoostType.Stripes); gone = Closing<PopupBoosterDetails>(game); break;
            case "prefailed": game.RunOutOfLimit(); gone = () => !game.Shown<PreFailed>().Any(); break;
            case "win": s.gameStatus = GameState.Win; gone = () => !game.Shown<PopupWin>().Any(); break;
            default: s.gameStatus = GameState.GameOver; gone = () => !game.Shown<PopupLose>().Any(); break;
        }
        game.Settle();
        game.PressBack();
        game.engine.Advance(0.1f);
        Assert.Equal(closes, gone());
    }

    /// <summary>
    /// Returns a function so that the popups are looked up when it is called, not when the case is
    /// chosen. A popup already removed counts as closed, since All holds for an empty list.
    /// </summary>
    static Func<bool> Closing<T>(PopupBoard game) where T : Popup => () => game.Shown<T>().All(p => p.isClosing);

    /// <summary>The contrast of two colours as the web's readability rules reckon it (1 to 21).</summary>
    static double Contrast(Color a, Color b)
    {
        // Turns an sRGB channel from 0 to 1 into linear light: the curve is a straight line up to
        // 0.04045 and a power above it.
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        // The lighter colour is put on top, so the order of the arguments does not matter. White
        // on black gives 1.05 / 0.05 = 21, and equal colours give 1.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_gem_shops_small_print_reads_on_its_wells_at_16_px_and_4_5_to_1()
    {
        var game = Game();
        game.overlay.openPopupGems();
        game.Settle();
        var shop = game.Only<PopupMoreGems>();
        var canvas = shop.gameObject.GetComponentInParent<Canvas>()!;
        // Takes the bonus line of each pack and the visible texts of the free item, leaving out
        // those inside a button, which do not stand on the well.
        var small = shop.items.Select(i => i.textBonus)
            .Concat(shop.itemFree.GetComponentsInChildren<TextRenderer>().Where(t => t.gameObject.activeInHierarchy && t.gameObject.GetComponentInParent<Button>() is null));
        foreach (var text in small)
        {
            // Font sizes are in canvas units, so the scale factor turns them into screen pixels:
            // at a factor of 0.5 a text would need size 32.
            Assert.True(text.fontSize * canvas.ScaleFactor >= 16, $"\"{text.text}\" is {text.fontSize * canvas.ScaleFactor:0.0} px");
            double contrast = Contrast(text.color, PopupParts.WellColor);
            Assert.True(contrast >= 4.5, $"\"{text.text}\" stands at {contrast:0.00}:1 on its well");
        }
    }
}
