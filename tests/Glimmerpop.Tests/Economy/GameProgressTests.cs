/*
 * Checks how GameProgress keeps the frontier level, the star total and the record of each level,
 * and what a win passes on. Values live in the settings store, the frontier and total are mirrored
 * in GlimmerpopUser.main, and a signed-in player's changes also enter the ATTLHelper journal on
 * their way to the server. EconomyFixture supplies an empty store and resets the shared state
 * around each test. A test that needs the player signed in calls SignIn, then Given, then makes
 * the change and reads the results back.
 */
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Platform;

namespace Glimmerpop.Tests.Economy;

public class GameProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so each starts on a fresh device,
    /// and Dispose puts the shared state back.
    /// </summary>
    readonly EconomyFixture _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>A device that has got as far as <paramref name="frontier"/>, with some levels won.</summary>
    void Given(int frontier, int totalStars, params (int level, int score, int stars)[] records)
    {
        _device.Store.SetInt(StoreKeys.CloudHighestNormal, frontier);
        _device.Store.SetInt(StoreKeys.TotalStars, totalStars);
        // The local setter writes no journal entry, so what the tests find in the journal comes
        // from the change under test.
        foreach (var (level, score, stars) in records) GameProgress.setCloudRecordToLocal(level, score, stars);
        GlimmerpopUser.initMainUser();   // as start-up does, from the values just stored
    }

    [Fact]
    public void A_fresh_store_starts_at_level_one_with_nothing_won()
    {
        Assert.Equal(1, GameProgress.getHighestCloudNormal());
        Assert.Equal(1, GameProgress.getLastCloud());
        Assert.Equal(0, GameProgress.getTotalStars());
        Assert.All(Enumerable.Range(1, 20), level =>
            Assert.Equal((0, 0), (GameProgress.getCloudScore(level), GameProgress.getCloudStars(level))));
    }

    [Fact]
    public void Values_out_of_range_read_as_the_nearest_the_game_can_play_and_are_logged_once()
    {
        // Counted from the level files, so the upper limit in this test follows when levels are
        // added.
        int levels = LevelManager.CountLevelFiles();
        using var log = new LogRecorder();
        _device.Store.SetInt(StoreKeys.CloudHighestNormal, -3);
        _device.Store.SetInt(StoreKeys.CloudLast, 100_000);
        _device.Store.SetInt(StoreKeys.Booster(nameof(BoostType.ColorBomb)), -2);

        Assert.Equal(1, GameProgress.getHighestCloudNormal());
        Assert.Equal(levels, GameProgress.getLastCloud());
        Assert.Equal(0, BoosterHelper.getBoosterCount(BoostType.ColorBomb));
        // Read a second time to show that the warning is not repeated: Assert.Single below wants
        // exactly one matching line.
        GameProgress.getHighestCloudNormal();

        Assert.Single(log.Warnings, line => line.Contains("\"Cloud.Highest.Normal\" holds -3"));
        Assert.Single(log.Warnings, line => line.Contains("\"Cloud.Last\" holds 100000"));
        Assert.Single(log.Warnings, line => line.Contains("\"boosterColorBomb\" holds -2"));
        Assert.Equal(-3, _device.Store.GetInt(StoreKeys.CloudHighestNormal)); // the stored value is left alone
    }

    [Fact]
    public void The_last_level_follows_the_frontier_until_one_is_chosen()
    {
        _device.Store.SetInt(StoreKeys.CloudHighestNormal, 7);
        // No last level is stored yet, so the frontier is the answer.
        Assert.Equal(7, GameProgress.getLastCloud());

        GameProgress.setLastCloud(3);
        _device.Store.SetInt(StoreKeys.CloudHighestNormal, 8);
        // The chosen 3 stands though the frontier has moved on to 8.
        Assert.Equal(3, GameProgress.getLastCloud());
    }

    [Theory]
    [InlineData(1000, 3, false)]   // the same score
    [InlineData(999, 3, false)]    // a lower score, more stars: still ignored
    [InlineData(1001, 1, true)]    // a higher score replaces score and stars together
    public void A_record_is_kept_by_score_alone(int score, int stars, bool replaced)
    {
        // Signed in, because a signed-out player's records do not enter the journal counted below.
        _device.SignIn();
        Given(9, 2, (2, 1000, 2));

        GameProgress.setCloudRecord(2, score, stars);

        var expected = replaced ? (score, stars) : (1000, 2);
        Assert.Equal(expected, (GameProgress.getCloudScore(2), GameProgress.getCloudStars(2)));
        // Only a kept record goes on toward the server.
        Assert.Equal(replaced ? 1 : 0, ATTLHelper.getATTLRecords().Count);
    }

    /// <summary>
    /// Each row gives frontier, total, earlier records, the level won with its score and stars, and
    /// then what must come out. The total grows by the gain in stars only: replaying level 2 from 1
    /// star to 3 makes 10 into 12. A better score with 2 stars after 3 lowers the level's stars but
    /// leaves the total at 10.
    /// </summary>
    public static TheoryData<string, int, int, (int, int, int)[], int, int, int, (int frontier, int total, int score, int stars, int gems, WonLevelOutcome outcome)> Wins => new()
    {
        { "first win of the frontier level 4", 4, 5, [(3, 800, 3)], 4, 1200, 2, (5, 7, 1200, 2, 5, WonLevelOutcome.OpenNextLevel) },
        { "first win of level 1 on a fresh device", 1, 0, [], 1, 300, 1, (2, 1, 300, 1, 5, WonLevelOutcome.OpenNextLevel) },
        { "replaying level 2 with more stars", 9, 10, [(2, 500, 1)], 2, 900, 3, (9, 12, 900, 3, 0, WonLevelOutcome.RefreshStars) },
        { "replaying with as many stars, better score", 9, 10, [(2, 500, 2)], 2, 700, 2, (9, 10, 700, 2, 0, WonLevelOutcome.RefreshStars) },
        { "replaying with fewer stars, better score", 9, 10, [(2, 500, 3)], 2, 700, 2, (9, 10, 700, 2, 0, WonLevelOutcome.RefreshStars) },
        { "replaying with a worse score", 9, 10, [(2, 500, 1)], 2, 400, 1, (9, 10, 500, 1, 0, WonLevelOutcome.RefreshStars) },
        // The frontier level won before (its record came from the server): no gems, but the frontier moves.
        { "the frontier level with a record already", 4, 3, [(4, 100, 1)], 4, 200, 2, (5, 4, 200, 2, 0, WonLevelOutcome.RefreshStars) },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Recording_a_win_moves_the_frontier_and_adds_only_improved_stars(
        string story, int frontier, int total, (int, int, int)[] records, int level, int score, int stars,
        (int frontier, int total, int score, int stars, int gems, WonLevelOutcome outcome) expected)
    {
        Given(frontier, total, records);

        var outcome = GameProgress.recordWonLevel(level, score, stars);

        // One comparison of whole tuples, with the story as message to tell which row failed.
        Assert.True(expected == (GameProgress.getHighestCloudNormal(), GameProgress.getTotalStars(),
            GameProgress.getCloudScore(level), GameProgress.getCloudStars(level), GemHelper.getCurrentGems(), outcome), story);
        // The player's identity record mirrors what was written.
        Assert.Equal((expected.frontier, expected.total), (GlimmerpopUser.main!.cloudNormal, GlimmerpopUser.main.stars));
    }

    [Fact]
    public void A_signed_in_first_win_reaches_the_journal_in_full()
    {
        _device.SignIn();
        Given(4, 5);

        GameProgress.recordWonLevel(4, 1200, 2);

        Assert.Equal(5, EconomyFixture.UnconfirmedGems);
        // The frontier waiting is 4 + 1, and the stars are the new total, 5 + 2, not the gain.
        Assert.Equal((5, 7), (ATTLHelper.getATTLCloudNormal(), ATTLHelper.getATTLStars()));
        Assert.Equal(5, ATTLHelper.getATTLFetchingRecordMinCloud());
        var record = Assert.Single(ATTLHelper.getATTLRecords());
        Assert.Equal((4, 1200, 2), (record.cloud, record.score, record.stars));
    }

    [Fact]
    public void A_replay_sends_the_level_played_with_the_new_total_even_when_the_frontier_stays()
    {
        _device.SignIn();
        Given(9, 10, (2, 500, 1));

        GameProgress.recordWonLevel(2, 900, 3);

        // The 3 is the level played plus one, although the frontier stays at 9; 12 is the old
        // total of 10 plus the two stars gained.
        Assert.Equal((3, 12), (ATTLHelper.getATTLCloudNormal(), ATTLHelper.getATTLStars()));
        Assert.Equal(0, ATTLHelper.getATTLFetchingRecordMinCloud());   // the frontier did not move
    }

    [Fact]
    public void A_signed_out_player_keeps_everything_on_the_device()
    {
        Given(4, 5);

        GameProgress.recordWonLevel(4, 1200, 2);

        // The win pays its 5 gems on the device, while the journal reads 0 and empty, its state
        // when nothing waits.
        Assert.Equal(5, GemHelper.getCurrentGems());
        Assert.Equal(0, ATTLHelper.getATTLGems());
        Assert.Empty(ATTLHelper.getATTLRecords());
        Assert.Equal((0, 0, 0), (ATTLHelper.getATTLCloudNormal(), ATTLHelper.getATTLStars(), ATTLHelper.getATTLFetchingRecordMinCloud()));
    }

    [Fact]
    public void Nothing_new_only_saves()
    {
        _device.SignIn();
        Given(9, 10);
        int saves = _device.Store.SaveCount;

        // Neither the same frontier nor a lower one, with no stars to add, changes anything, yet
        // each call saves the store once.
        GameProgress.setHighestCloudNormalAndStars(9, 0);
        GameProgress.setHighestCloudNormalAndStars(3, 0);

        Assert.Equal(saves + 2, _device.Store.SaveCount);
        Assert.Equal((9, 10), (GameProgress.getHighestCloudNormal(), GameProgress.getTotalStars()));
        Assert.Equal(0, ATTLHelper.getATTLCloudNormal());
    }

    [Fact]
    public void The_local_setters_write_the_identity_record_first()
    {
        // The fixture leaves main null and nothing here calls initMainUser, so the identity record
        // has to come into being without that call.
        GameProgress.setHighestCloudNormalToLocal(12);
        GameProgress.setTotalStarsToLocal(30);

        Assert.Equal((12, 30), (GlimmerpopUser.main!.cloudNormal, GlimmerpopUser.main.stars));
        Assert.Equal((12, 30), (GameProgress.getHighestCloudNormal(), GameProgress.getTotalStars()));
    }

    [Fact]
    public void A_record_reads_back_as_json_with_its_three_members()
    {
        // The exact text pins the member names and their order, so renaming or reordering one
        // fails here.
        string json = System.Text.Json.JsonSerializer.Serialize(new LocalRecord(4, 1200, 2));
        Assert.Equal("""{"cloud":4,"score":1200,"stars":2}""", json);
        var back = System.Text.Json.JsonSerializer.Deserialize<LocalRecord>(json)!;
        Assert.Equal((4, 1200, 2), (back.cloud, back.score, back.stars));
    }
}
