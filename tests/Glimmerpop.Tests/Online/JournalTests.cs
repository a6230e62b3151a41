/*
 * Checks the journal of changes that the server has not yet confirmed. ATTLHelper keeps each kind
 * of change under its own store key, createATTLUser moves pending kinds into a request, and
 * onUpdateUserDataError folds a refused request back in. The last tests cover castToMainUser,
 * which spreads an account's values over the device's helpers, and the packing of worn clothes
 * into one number. All of them share the store of the fixture, which is made and disposed once per
 * test.
 */
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Economy;

namespace Glimmerpop.Tests.Online;

/// <summary>The journal's own rules, on a device without a server.</summary>
public sealed class JournalTests : IDisposable
{
    readonly EconomyFixture _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void Magic_boxes_won_add_up_and_nothing_clears_them()
    {
        // The setter adds to what is pending, so 2 and 2 give 4. Zero is the exception: it removes
        // the key.
        ATTLHelper.setATTLMagicBoxes(2);
        ATTLHelper.setATTLMagicBoxes(2);
        Assert.Equal(4, _device.Store.GetInt(StoreKeys.Journal.MagicBoxes));
        ATTLHelper.setATTLMagicBoxes(0);
        Assert.False(_device.Store.HasKey(StoreKeys.Journal.MagicBoxes));
    }

    [Fact]
    public void A_journalled_challenge_season_without_a_score_is_discarded_on_read()
    {
        // A score of 0 is stored at first; it is the read that returns null and deletes the entry.
        ATTLHelper.setATTLChallengeRecord(7, 0);
        Assert.Null(ATTLHelper.getATTLChallengeRecord());
        Assert.False(_device.Store.HasKey(StoreKeys.Journal.ChallengeRecordSeason));
        ATTLHelper.setATTLChallengeRecord(8, 120);
        Assert.Equal((8, 120), ATTLHelper.getATTLChallengeRecord());
    }

    [Fact]
    public void A_request_for_one_kind_leaves_that_kinds_entry_to_its_caller()
    {
        _device.SignIn();
        ATTLHelper.updateGems(30);
        ATTLHelper.updateBooster("Bomb", 2);

        // The kind named here stays out of the record and in the journal, so the 30 gems remain
        // pending. The boosters are another kind and move into the record.
        var record = ParseClient.createATTLUser(ATTLType.Gem);

        Assert.Equal(0, record.gems);
        Assert.Equal(30, ATTLHelper.getATTLGems());
        Assert.Equal(new Dictionary<string, int> { ["Bomb"] = 2 }, record.boosters);
        Assert.Null(ATTLHelper.getATTLBoosters());   // taken into the request
    }

    [Fact]
    public void A_refused_request_folds_every_change_back_and_accumulating_kinds_add_up()
    {
        _device.SignIn();
        ATTLHelper.updateBooster("Bomb", 1);
        ATTLHelper.setATTLAvatar("cat");
        // Holds a value for every kind, two of which (boosters and avatar) have a newer change
        // waiting in the journal.
        var refused = new ParseUser { gems = 5, boosters = new() { ["Bomb"] = 2 }, avatar = "dog", cloudN = 6, stars = 9, pdu = [11], mb = 1 };

        ParseClient.onUpdateUserDataError(refused);

        // Boosters accumulate: 1 pending and 2 refused make 3.
        Assert.Equal("""{"data":{"Bomb":3}}""", _device.Store.GetString(StoreKeys.Journal.Boosters));
        // An avatar cannot add up, so the newer "cat" wins over the refused "dog". The other kinds
        // had nothing pending and take the refused values.
        Assert.Equal((5, "cat", 6, 9, 1), (ATTLHelper.getATTLGems(), ATTLHelper.getATTLAvatar(), ATTLHelper.getATTLCloudNormal(), ATTLHelper.getATTLStars(), ATTLHelper.getATTLMagicBoxes()));
        Assert.Equal([11], ATTLHelper.getATTLPurchasedDressUp());
    }

    [Fact]
    public void An_unreadable_pending_map_counts_as_none()
    {
        _device.Store.SetString(StoreKeys.Journal.Boosters, "{not json");
        // The text was written behind the helper's back, so it has to read the store again.
        ATTLHelper.reload();
        Assert.Null(ATTLHelper.getATTLBoosters());
        // The next change starts from an empty map and replaces the unreadable text.
        ATTLHelper.updateBooster("Swap", 1);
        Assert.Equal("""{"data":{"Swap":1}}""", _device.Store.GetString(StoreKeys.Journal.Boosters));
    }

    [Fact]
    public void Adopting_an_account_takes_its_values_with_lives_capped_and_an_empty_avatar_as_the_providers_picture()
    {
        new ParseUser { objectId = "abc", pId = "GG", pUid = "g7", dName = "Ann", gems = 40, mb = 2, currentLives = 7.5, avatar = "", cloudN = 9, stars = 14,
            boosters = new() { ["Bomb"] = 3 }, du = 5 }.castToMainUser();

        // 7.5 lives are cut to the cap of 5.
        Assert.Equal(5f, LifeHelper.getCurrentLives());
        Assert.Equal("Social", Glimmerpop.Cosmetics.AvatarHelper.getCurrentAvatar());
        // The single cloudN of 9 sets both the highest level and the last one.
        Assert.Equal((40, 2, 9, 9, 14), (GemHelper.getCurrentGems(), Glimmerpop.Cosmetics.MagicBoxHelper.getMagicBoxes(),
            GameProgress.getHighestCloudNormal(), GameProgress.getLastCloud(), GameProgress.getTotalStars()));
        Assert.Equal(3, BoosterHelper.getBoosterCount(Glimmerpop.Level.BoostType.Bomb));
        Assert.Equal(5, Glimmerpop.Cosmetics.DressUpHelper.dress);
        Assert.Equal(("abc", "Ann"), (_device.Store.GetString(StoreKeys.UserId), GlimmerpopUser.main!.displayName));
        Assert.True(GlimmerpopUser.isSignedIn());
    }

    [Fact]
    public void The_dress_up_code_packs_and_unpacks_the_worn_set()
    {
        int code = Glimmerpop.Cosmetics.DressUpHelper.pack(3, 133, 201, 300, 401);
        // Each piece after the first keeps only its offset within its hundred and takes two
        // decimal digits: 133 gives 33, 201 gives 1, 300 gives 0 and 401 gives 1. The sum is
        // 100013303.
        Assert.Equal(3 + 33 * 100 + 1 * 10000 + 0 + 1 * 100000000, code);
        Assert.Equal((3, 133, 201, 300, 401), Glimmerpop.Cosmetics.DressUpHelper.getDressUpId(code));
        // Read digit by digit, 0 would give 0, 100, 200, 300 and 400. It unpacks to this default
        // set instead.
        Assert.Equal((3, 133, 201, 300, 401), Glimmerpop.Cosmetics.DressUpHelper.getDressUpId(0));
    }
}
