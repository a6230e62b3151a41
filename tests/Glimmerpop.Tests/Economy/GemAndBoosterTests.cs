/*
 * Checks the gem balance, booster counts, identity record and gem purchases against the store,
 * events and journal that the fixture exposes. Each test sets a balance or count through the
 * helpers, makes one kind of change, then reads the result back from the helper and, where it
 * matters, from the stored key, the save count, the event list or the unconfirmed journal amounts.
 * The helpers are static, so the fixture has to exist before they are called. A test that needs
 * journal entries must sign in first.
 */
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Economy;

public class GemAndBoosterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test and each data row, so every row
    /// starts with its own fixture, and Dispose ends it before the next row in this class runs.
    /// </summary>
    readonly EconomyFixture _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Any name other than the first two selects updateToATTL, so an InlineData string must match
    /// exactly to reach the writer it names.
    /// </summary>
    static Action<int> Writer(string name) => name switch
    {
        "update" => GemHelper.update,
        "updateWithoutTriggerEvent" => GemHelper.updateWithoutTriggerEvent,
        _ => GemHelper.updateToATTL,
    };

    [Theory]
    [InlineData("update", true)]
    [InlineData("updateWithoutTriggerEvent", false)]
    [InlineData("updateToATTL", true)]
    public void Every_gem_change_is_stored_and_saved_and_announced_as_its_writer_says(string writer, bool announces)
    {
        GemHelper.setGemsToLocal(100);
        // Cleared after the opening balance is set, so that only the two changes below can be
        // counted.
        _device.Events.Clear();
        int saves = _device.Store.SaveCount;

        Writer(writer)(-30);
        Writer(writer)(5);

        Assert.Equal(75, GemHelper.getCurrentGems());
        // A lower bound: each of the two changes must save at least once, but a writer may save
        // more often.
        Assert.True(_device.Store.SaveCount >= saves + 2);
        Assert.Equal(announces ? 2 : 0, _device.Count(GameEventType.Gems));
    }

    [Theory]
    [InlineData("update")]
    [InlineData("updateWithoutTriggerEvent")]
    [InlineData("updateToATTL")]
    public void A_gem_change_of_nothing_does_nothing(string writer)
    {
        // Signed in on purpose: a signed-out player's changes never reach the journal, so its 0
        // would prove nothing here.
        _device.SignIn();
        int saves = _device.Store.SaveCount;
        Writer(writer)(0);
        Assert.Equal(saves, _device.Store.SaveCount);
        Assert.Empty(_device.Events);
        Assert.False(_device.Store.HasKey(StoreKeys.Gems));
        Assert.Equal(0, ATTLHelper.getATTLGems());
    }

    [Theory]
    [InlineData("update")]
    [InlineData("updateWithoutTriggerEvent")]
    [InlineData("updateToATTL")]
    public void A_signed_in_players_gem_changes_reach_the_journal_and_a_signed_out_players_do_not(string writer)
    {
        // The first 7 is made signed out and stays local. The second is journalled, which gives 7
        // unconfirmed out of a balance of 14.
        Writer(writer)(7);
        Assert.Equal(0, ATTLHelper.getATTLGems());

        _device.SignIn();
        Writer(writer)(7);
        Assert.Equal(7, EconomyFixture.UnconfirmedGems);
        Assert.Equal(14, GemHelper.getCurrentGems());
    }

    /// <summary>
    /// A price equal to the balance is allowed and leaves 0. The price of -5 would pass a plain
    /// balance check and raise 10 to 15, so it has to be refused separately.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(50, 51, false, 50)]
    [InlineData(0, 1, false, 0)]
    [InlineData(10, -5, false, 10)]   // a negative price is no way to earn gems
    public void A_checked_spend_refuses_to_overdraw(int balance, int price, bool spent, int after)
    {
        GemHelper.setGemsToLocal(balance);
        Assert.Equal(spent, GemHelper.trySpend(price));
        Assert.Equal(after, GemHelper.getCurrentGems());
    }

    [Fact]
    public void The_identity_record_reads_the_balances_from_the_store()
    {
        GemHelper.setGemsToLocal(42);
        // The 3.7 reads back as 3 because the record holds whole lives. Both values must be stored
        // before initMainUser, which is the call that reads them.
        LifeHelper.setLivesToLocal(3.7f);
        GlimmerpopUser.initMainUser();
        Assert.Equal((42, 3), (GlimmerpopUser.main!.gems, GlimmerpopUser.main.lives));
    }

    [Fact]
    public void Booster_counts_are_kept_per_kind_under_the_kinds_name()
    {
        // Three changes give three events: Bomb goes 3 - 1 = 2, Swap stays at 1 and the untouched
        // ColorBomb reads 0.
        BoosterHelper.updateBooster(BoostType.Bomb, 3);
        BoosterHelper.updateBooster(BoostType.Swap, 1);
        BoosterHelper.spendBooster(BoostType.Bomb);

        // The default of -1 keeps a missing key from passing for a real count.
        Assert.Equal(2, _device.Store.GetInt("boosterBomb", -1));
        Assert.Equal((2, 1, 0), (BoosterHelper.getBoosterCount(BoostType.Bomb),
            BoosterHelper.getBoosterCount(BoostType.Swap), BoosterHelper.getBoosterCount(BoostType.ColorBomb)));
        Assert.Equal(3, _device.Count(GameEventType.ShopBooster));
    }

    [Fact]
    public void Spending_a_booster_there_is_none_of_writes_nothing_and_says_nothing()
    {
        _device.SignIn();
        int saves = _device.Store.SaveCount;

        BoosterHelper.spendBooster(BoostType.ColorBomb);

        Assert.False(_device.Store.HasKey(StoreKeys.Booster("ColorBomb")));
        Assert.Equal(saves, _device.Store.SaveCount);
        Assert.Empty(_device.Events);
        // Null means that no journal entry was made at all, not even one of zero.
        Assert.Null(ATTLHelper.getATTLBoosters());
    }

    [Fact]
    public void A_signed_in_players_booster_changes_add_up_in_the_journal()
    {
        _device.SignIn();
        BoosterHelper.updateBooster(BoostType.Bomb, 2);
        BoosterHelper.updateBooster(BoostType.Bomb, 3);
        BoosterHelper.spendBooster(BoostType.Bomb);

        // The journal nets the changes, 2 + 3 - 1 = 4, under the bare kind name without the store
        // key's prefix.
        Assert.Equal(new Dictionary<string, int> { ["Bomb"] = 4 }, EconomyFixture.UnconfirmedBoosters);
    }

    [Fact]
    public void The_server_count_replaces_the_local_one_without_saving_it()
    {
        BoosterHelper.updateBooster(BoostType.Stripes, 9);
        // Read after updateBooster, so the comparison covers setBoosterToLocal alone.
        int saves = _device.Store.SaveCount;

        BoosterHelper.setBoosterToLocal("Stripes", 4);

        Assert.Equal(4, BoosterHelper.getBoosterCount(BoostType.Stripes));
        Assert.Equal(saves, _device.Store.SaveCount);
    }

    [Fact]
    public void A_boosters_sprite_is_its_catalogue_icon()
    {
        // The catalogue now holds only Bomb, so Swap has no product to take an icon from and gives
        // null.
        BoostProductCatalogue.use([new BoostProduct { boostType = BoostType.Bomb, icon = "icon_bomb" }]);
        Assert.Equal("icon_bomb", BoosterHelper.getBoosterSprite(BoostType.Bomb));
        Assert.Null(BoosterHelper.getBoosterSprite(BoostType.Swap));
    }

    [Theory]
    // gems, offer index, result, gems after, bombs after
    [InlineData(15, 1, GemPurchaseResult.Bought, 0, 5)]           // exactly the price: leaves 0
    [InlineData(14, 1, GemPurchaseResult.NotEnoughGems, 14, 0)]   // one gem too few: nothing changes
    [InlineData(100, 2, GemPurchaseResult.Bought, 72, 10)]
    [InlineData(100, 3, GemPurchaseResult.NoSuchOffer, 100, 0)]
    public void Buying_boosters_takes_the_price_and_adds_the_amount(int gems, int index, GemPurchaseResult expected, int gemsAfter, int bombsAfter)
    {
        GemHelper.setGemsToLocal(gems);
        // Only the kind is set, so the offers come from the product's defaults: index 1 is 5
        // boosters for 15 gems, index 2 is 10 for 28 (100 - 72), and index 3 does not exist.
        var bomb = new BoostProduct { boostType = BoostType.Bomb };

        Assert.Equal(expected, EconomyPurchases.buyBoosters(bomb, index));

        Assert.Equal((gemsAfter, bombsAfter), (GemHelper.getCurrentGems(), BoosterHelper.getBoosterCount(BoostType.Bomb)));
    }

    [Theory]
    [InlineData("100g", 110)]
    [InlineData("500g", 575)]
    [InlineData("1000g", 1200)]
    [InlineData("2000g", 2500)]
    [InlineData("5000g", 0)]     // not one of ours: grants nothing
    public void A_gem_pack_grants_its_amount_and_bonus(string productId, int granted)
    {
        EconomyPurchases.grantGemPack(productId);
        // No balance is set beforehand and it starts at 0, so the balance is the grant itself:
        // 500g gives 500 + 75 = 575.
        Assert.Equal(granted, GemHelper.getCurrentGems());
        Assert.Equal(0, _device.Count(GameEventType.Gems));   // the reward animation announces it
    }
}
