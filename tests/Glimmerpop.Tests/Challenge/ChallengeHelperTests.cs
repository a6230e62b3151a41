/*
 * Checks the challenge's rules without a scene: countdown text, the stored end of the season,
 * leaderboard order, prize tiers, the caches of the current and the old season, and the reading of
 * answer and cache JSON. Most tests build a ChallengeFixture first, because its constructor
 * empties the settings and sets the static clock, server, user and language that the helpers read.
 * After that a test calls ChallengeHelper, ChallengeClient or ChallengeJson directly and reads the
 * result back from the return value or the store. Time moves only when a test advances f.Clock.
 */
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Xunit;
using static Glimmerpop.Tests.Challenge.ChallengeFixture;

namespace Glimmerpop.Tests.Challenge;

public class ChallengeHelperTests
{
    /// <summary>
    /// Negative input is clamped to zero, and smaller units are cut off, not rounded: 86400 + 3600
    /// + 60 seconds is 1 day, 1 hour and 1 minute and reads "1d 1h". A zero second unit is still
    /// written, as in "3d 0h".
    /// </summary>
    [Theory]
    [InlineData(-5L, "0m 0s")]
    [InlineData(0L, "0m 0s")]
    [InlineData(301L, "5m 1s")]
    [InlineData(3600L + 120, "1h 2m")]
    [InlineData(86400L + 3600 + 60, "1d 1h")]   // a day, an hour and a minute: days and hours only
    [InlineData(3L * 86400, "3d 0h")]
    public void The_countdown_text_shows_its_two_largest_units(long seconds, string expected)
    {
        // The fixture looks unused, but its constructor sets the language to English, and the
        // expected texts depend on that.
        using var f = new ChallengeFixture();
        Assert.Equal(expected, ChallengeHelper.exchangeSecondsToMinutes(seconds));
    }

    [Fact]
    public void The_countdown_text_speaks_german_too()
    {
        using var f = new ChallengeFixture();
        Localization.SetLanguage("de");
        Assert.Equal("1 T 1 Std.", ChallengeHelper.exchangeSecondsToMinutes(86400 + 3600 + 60));
        Assert.Equal("5 Min. 1 Sek.", ChallengeHelper.exchangeSecondsToMinutes(301));
    }

    /// <summary>
    /// An empty store reads as 0 seconds left, which counts as expired. Caching 90 stores an end
    /// moment, so the rest follows from the wall clock: 60 after 30 seconds, and 0, not -1, after
    /// 91.
    /// </summary>
    [Fact]
    public void The_end_of_the_season_is_kept_as_a_moment_and_read_as_seconds_left()
    {
        using var f = new ChallengeFixture();
        Assert.Equal(0, ChallengeHelper.getRemainingTimeSeconds());
        Assert.True(ChallengeHelper.isChallengeExpired());

        ChallengeHelper.cacheRemainingTimeSeconds(90);
        f.Clock.AdvanceSeconds(30);
        Assert.Equal(60, ChallengeHelper.getRemainingTimeSeconds());
        f.Clock.AdvanceSeconds(61);
        Assert.Equal(0, ChallengeHelper.getRemainingTimeSeconds());
        Assert.True(ChallengeHelper.isChallengeExpired());
    }

    /// <summary>
    /// The client adds 30 seconds to the time the server reports, both in the returned data (60000
    /// ms becomes 90000) and in the stored end. The end is stored even with alwaysStore false. The
    /// manual clock stands still here, so exactly 90 can be expected.
    /// </summary>
    [Fact]
    public void A_season_answer_of_60000_ms_ends_90_s_from_now()
    {
        using var f = new ChallengeFixture();
        var data = ChallengeClient.onCurrentSeason(Season(12, 3, remainingMs: 60000), alwaysStore: false)!;
        Assert.Equal(90000, data.remainingTime);
        Assert.Equal(90, ChallengeHelper.getRemainingTimeSeconds());
    }

    /// <summary>
    /// The order depends on the season's kind. With a time limit the record is a score and the
    /// highest comes first; with a score target the record is the time taken and the lowest comes
    /// first. So 700 goes between 900 and 500, and 50 between 40 and 65.
    /// </summary>
    [Theory]
    [InlineData(ChallengeLimitType.Time, new[] { 900, 500 }, 700, new[] { 900, 700, 500 })]
    [InlineData(ChallengeLimitType.Score, new[] { 40, 65 }, 50, new[] { 40, 50, 65 })]
    public void The_players_record_takes_its_place_in_the_leaderboard(ChallengeLimitType kind, int[] others, int mine, int[] expected)
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        var data = Season(12, 3, kind, myRecord: mine, rows: others.Select((s, i) => Row("p" + i, s)).ToArray());

        ChallengeHelper.resyncMyRecordToLeaderboard(data);

        Assert.Equal(expected, data.records!.Select(r => r.score));
        Assert.Equal("me", data.records![Array.IndexOf(expected, mine)].user!.objectId);
        // Stored as current, so the screen shows it when it opens next.
        Assert.Equal(expected, ChallengeHelper.getCachedChallengeData()!.records!.Select(r => r.score));
    }

    /// <summary>
    /// The player's row is found by the signed-in id. Its old score of 400 gives way to myRecord,
    /// 950, which lifts the row from second place to first, and the list still has three rows.
    /// </summary>
    [Fact]
    public void The_players_row_already_listed_is_moved_not_doubled()
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        var data = Season(12, 3, myRecord: 950, rows: [Row("a", 900), Row("me", 400), Row("b", 500)]);
        ChallengeHelper.resyncMyRecordToLeaderboard(data);
        Assert.Equal(new[] { ("me", 950), ("a", 900), ("b", 500) }, data.records!.Select(r => (r.user!.objectId!, r.score)));
    }

    /// <summary>
    /// Only a strictly better result counts, so an equal one is refused. For the score kind lower
    /// is better, which makes 0 a special case on both sides: as a record it means there is none
    /// yet, as a result it means the target was not reached in any time.
    /// </summary>
    [Theory]
    [InlineData(ChallengeLimitType.Time, 5000, 5400, true)]
    [InlineData(ChallengeLimitType.Time, 5000, 5000, false)]
    [InlineData(ChallengeLimitType.Time, 0, 1, true)]
    [InlineData(ChallengeLimitType.Score, 120, 95, true)]
    [InlineData(ChallengeLimitType.Score, 120, 120, false)]
    [InlineData(ChallengeLimitType.Score, 0, 130, true)]   // no record yet: any time counts
    [InlineData(ChallengeLimitType.Score, 0, 0, false)]    // no time: no result
    public void Records_compare_by_the_seasons_kind(ChallengeLimitType kind, int record, int result, bool better) =>
        Assert.Equal(better, ChallengeHelper.isBetterRecord(kind, result, record));

    /// <summary>
    /// Each tier holds the first rank it covers, and it runs up to the next tier's range. With
    /// ranges 1, 2, 3 and 11, rank 5 has passed 3 but not 11, so it gets index 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 2)]
    [InlineData(11, 3)]
    [InlineData(51, 3)]
    public void The_prize_tier_is_the_last_one_the_rank_reaches(int rank, int tier)
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        // Scores fall by one per row, so list order and rank agree and the player's row comes
        // last, at exactly the rank under test.
        var rows = Enumerable.Range(1, rank).Select(i => Row(i == rank ? "me" : "p" + i, 10000 - i)).ToArray();
        var data = Season(12, 3, rows: rows);
        // Dropping the fifth tier, which starts at 51, makes rank 51 fall back to the last tier
        // left, index 3.
        data.prizes = data.prizes!.Take(4).ToList();   // ranges 1, 2, 3, 11
        Assert.Equal(rank, ChallengeHelper.getMyPosition(data, 1));
        Assert.Equal(tier, ChallengeHelper.calculatePrizeIndex(data));
    }

    /// <summary>
    /// The second argument is the rank to return when there are no rows. With two rows and the
    /// player not among them the result is 3, one past the end, unless the default is negative:
    /// then -1 comes back, so a caller can tell that the player is not listed.
    /// </summary>
    [Fact]
    public void Without_a_leaderboard_the_rank_is_the_default_and_an_unlisted_player_comes_after_the_last_row()
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        var none = Season(12, 3);
        Assert.Equal(0, ChallengeHelper.getMyPosition(none, 0));
        Assert.Equal(0, ChallengeHelper.calculatePrizeIndex(none));   // rank 1 by default
        var others = Season(12, 3, rows: [Row("a", 5), Row("b", 4)]);
        Assert.Equal(3, ChallengeHelper.getMyPosition(others, 1));
        Assert.Equal(-1, ChallengeHelper.getMyPosition(others, -1));
    }

    [Theory]
    [InlineData(50, "50")]
    [InlineData(51, "50+")]
    [InlineData(57, "50+")]
    public void Ranks_past_the_leaderboard_read_50_plus(int rank, string shown) => Assert.Equal(shown, ChallengeHelper.rankText(rank));

    /// <summary>
    /// The arguments are the server's current id and its previous one. Here the previous id, 12,
    /// equals the id the device holds as current, so the cached season moves to the old slot, where
    /// its prize can still be claimed. The current slot is emptied and both freshness checks fail,
    /// which leaves season 13 to be fetched.
    /// </summary>
    [Fact]
    public void When_the_servers_previous_season_is_the_cached_current_one_it_becomes_the_old_one()
    {
        using var f = new ChallengeFixture();
        var current = Season(12, 3);
        ChallengeHelper.syncChallengeCaches(12, 11);
        ChallengeHelper.cacheChallengeDataWithRecord(current);

        ChallengeHelper.syncChallengeCaches(13, 12);

        Assert.Equal(12, ChallengeHelper.getCachedOldChallengeData()!.cid);
        Assert.Null(ChallengeHelper.getCachedChallengeData());
        Assert.False(ChallengeHelper.isChallengeCacheValid());
        Assert.False(ChallengeHelper.isChallengeRecordCacheValid());
        Assert.Equal((13L, 12L), (ChallengeHelper.getClientChallengeId(), ChallengeHelper.getClientOldChallengeId()));
    }

    /// <summary>
    /// The server's previous id, 13, matches neither cached season (12 and 11), so neither can
    /// serve as the old one. Both are dropped, and the new ids are stored all the same.
    /// </summary>
    [Fact]
    public void A_device_that_missed_a_whole_season_forgets_both_cached_seasons()
    {
        using var f = new ChallengeFixture();
        ChallengeHelper.syncChallengeCaches(12, 11);
        ChallengeHelper.cacheChallengeData(Season(12, 3));
        ChallengeHelper.cacheOldChallengeData(Season(11, 2, isCurrent: false));

        ChallengeHelper.syncChallengeCaches(14, 13);

        Assert.Null(ChallengeHelper.getCachedChallengeData());
        Assert.Null(ChallengeHelper.getCachedOldChallengeData());
        Assert.Equal((14L, 13L), (ChallengeHelper.getClientChallengeId(), ChallengeHelper.getClientOldChallengeId()));
    }

    /// <summary>
    /// 5,000,000,000 does not fit in 32 bits, so an id cut down on its way through the settings
    /// would come back different. Plays are counted per id: playing big + 1 leaves big unplayed. A
    /// season with a record counts as played even without a stored play count.
    /// </summary>
    [Fact]
    public void Ids_beyond_32_bits_survive_the_store()
    {
        using var f = new ChallengeFixture();
        const long big = 5_000_000_000L;
        ChallengeHelper.syncChallengeCaches(big + 1, big);
        Assert.Equal((big + 1, big), (ChallengeHelper.getClientChallengeId(), ChallengeHelper.getClientOldChallengeId()));
        ChallengeHelper.increasePlayCount(big + 1);
        Assert.True(ChallengeHelper.isChallengePlayed(new ChallengeData { cid = big + 1 }));
        Assert.False(ChallengeHelper.isChallengePlayed(new ChallengeData { cid = big }));
        Assert.True(ChallengeHelper.isChallengePlayed(new ChallengeData { cid = big, myRecord = 3 }));
    }

    /// <summary>
    /// There are two separate time stamps. cacheChallengeData renews only the season's, while
    /// cacheChallengeDataWithRecord renews the leaderboard's as well. The checks fall just either
    /// side of the limits: 59 and 61 minutes for the leaderboard, then 24 hours and 1 minute for
    /// the season.
    /// </summary>
    [Fact]
    public void The_season_is_fresh_for_a_day_and_its_leaderboard_for_an_hour()
    {
        using var f = new ChallengeFixture();
        ChallengeHelper.cacheChallengeData(Season(12, 3));
        Assert.True(ChallengeHelper.isChallengeCacheValid());
        Assert.False(ChallengeHelper.isChallengeRecordCacheValid());

        ChallengeHelper.cacheChallengeDataWithRecord(Season(12, 3));
        f.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.True(ChallengeHelper.isChallengeRecordCacheValid());
        f.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.False(ChallengeHelper.isChallengeRecordCacheValid());
        Assert.True(ChallengeHelper.isChallengeCacheValid());
        f.Clock.Advance(TimeSpan.FromHours(23));
        Assert.False(ChallengeHelper.isChallengeCacheValid());
    }

    /// <summary>
    /// Each stored value is broken in its own way: JSON cut short, text that is no JSON, and words
    /// where a time and an id belong. Readers must return null or 0 instead of throwing, since the
    /// screen reads these values when it opens.
    /// </summary>
    [Fact]
    public void Damaged_caches_count_as_absent()
    {
        using var f = new ChallengeFixture();
        Settings.Store.SetString(StoreKeys.CurrentChallengeData, "{\"result\": [1, 2");
        Settings.Store.SetString(StoreKeys.OldChallengeData, "not json");
        Settings.Store.SetString(StoreKeys.ChallengeRemainingTimeClient, "yesterday");
        Settings.Store.SetString(StoreKeys.CurrentChallengeId, "twelve");
        Assert.Null(ChallengeHelper.getCachedChallengeData());
        Assert.Null(ChallengeHelper.getCachedOldChallengeData());
        Assert.Equal(0, ChallengeHelper.getRemainingTimeSeconds());
        Assert.Equal(0, ChallengeHelper.getClientChallengeId());
    }

    /// <summary>
    /// The ids exceed 32 bits and an unknown member is included, which must be skipped without
    /// failing the read. The last assertion writes the season, reads it and writes it again; equal
    /// texts show that nothing written is lost in reading.
    /// </summary>
    [Fact]
    public void The_season_reads_back_from_the_wire_form_with_every_member()
    {
        using var f = new ChallengeFixture();
        string json = """
            {"result": {"cid": 5000000012, "oldCID": 5000000011, "remainingTime": 1234, "limitType": 1, "target": 20000,
              "cloud": 4, "prizes": [{"gems": 100, "range": 1, "mb": 3}],
              "records": [{"user": {"objectId": "x", "dName": "Xena", "cloudN": 7, "stars": 12}, "season": 3, "score": 41}],
              "myRecord": 41, "isCurrent": true, "endTimeString": "soon", "season": 3, "extra": "ignored"}}
            """;
        var d = ChallengeJson.fromAnswerJson(json)!;
        Assert.Equal((5000000012L, 5000000011L, 1234L, ChallengeLimitType.Score, 20000, 4), (d.cid, d.oldCID, d.remainingTime, d.limitType, d.target, d.cloud));
        Assert.Equal((100, 1, 3), (d.prizes![0].gems, d.prizes[0].range, d.prizes[0].mb));
        Assert.Equal(("Xena", 7, 41), (d.records![0].user!.dName, d.records[0].user!.cloudN, d.records[0].score));
        Assert.Equal((41, true, "soon", 3), (d.myRecord, d.isCurrent, d.endTimeString, d.season));
        Assert.Equal(d.toJson(), ChallengeJson.fromJson(d.toJson())!.toJson());
    }
    /// <summary>
    /// The kind is accepted as a bare number or as a number in quotes. A number outside the enum is
    /// kept as it is and not mapped to a known kind, because the cast value 7 is what later code
    /// can recognise as unsupported.
    /// </summary>
    [Theory]
    [InlineData("1", ChallengeLimitType.Score)]
    [InlineData("\"0\"", ChallengeLimitType.Time)]
    [InlineData("7", (ChallengeLimitType)7)]   // a kind of a newer version stays that kind, so the update question can come
    public void The_limit_kind_reads_as_a_number_or_its_text(string kind, ChallengeLimitType expected)
    {
        using var f = new ChallengeFixture();
        Assert.Equal(expected, ChallengeJson.fromAnswerJson("""{"result": {"cid": 3, "limitType": """ + kind + "}}")!.limitType);
    }

    /// <summary>
    /// An unreadable kind makes the whole answer null. Falling back to a default would show the
    /// season under the wrong rules, and 1.5 is likewise refused, not rounded.
    /// </summary>
    [Theory]
    [InlineData("true")]
    [InlineData("\"score\"")]
    [InlineData("1.5")]
    public void A_season_whose_limit_kind_is_no_whole_number_reads_as_none(string kind)
    {
        using var f = new ChallengeFixture();
        Assert.Null(ChallengeJson.fromAnswerJson("""{"result": {"cid": 3, "limitType": """ + kind + "}}"));
    }

    /// <summary>
    /// Stored seasons outlive an update of the game, so a row that lacks newer members must still
    /// load. The player's rank is looked up too, which shows that the objectId in such a row still
    /// matches the signed-in user.
    /// </summary>
    [Fact]
    public void A_cache_written_before_the_rows_carried_the_servers_player_record_still_reads()
    {
        using var f = new ChallengeFixture();
        f.SignIn("me");
        // As the device stored a season with its own row before.
        Settings.Store.SetString(StoreKeys.CurrentChallengeData, """
            {"result":{"cid":12,"oldCID":11,"remainingTime":5000,"limitType":0,"target":90,"cloud":3,"prizes":null,
              "records":[{"user":{"objectId":"me","dName":"Me","pId":"GG","pUid":"g-me","fbId":null,"avatar":null,"cloudN":4,"stars":9,"sticker":null},"season":3,"score":700}],
              "myRecord":700,"isCurrent":true,"endTimeString":null,"isOldRecordClaimed":false,"season":3,"isFinal":false,"isClaimed":false}}
            """);
        var cached = ChallengeHelper.getCachedChallengeData()!;
        var me = cached.records!.Single().user!;
        Assert.Equal(("me", "Me", 4, 9), (me.objectId, me.dName, me.cloudN, me.stars));
        Assert.Equal(1, ChallengeHelper.getMyPosition(cached, -1));
    }
}
