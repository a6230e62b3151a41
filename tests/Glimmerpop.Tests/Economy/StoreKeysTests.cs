/*
 * Pins the text of the keys that values are stored under, since a changed key would no longer find
 * what was saved under the old one. Built keys are compared with literals, while the fixed ones
 * are read by reflection, so a newly added constant is checked without editing the tests.
 */
using System.Reflection;
using Glimmerpop.Economy;
using Glimmerpop.Level;

namespace Glimmerpop.Tests.Economy;

public class StoreKeysTests
{
    public static TheoryData<string, string> BuiltKeys => new()
    {
        { StoreKeys.CloudScore(12), "Cloud.Score.12" },
        { StoreKeys.CloudStarCount(1), "Cloud.StarCount.1" },
        { StoreKeys.Booster(BoostType.ColorBomb.ToString()), "boosterColorBomb" },
        { StoreKeys.Booster(nameof(BoostType.Bomb)), "boosterBomb" },
        { StoreKeys.CountedAdDate("Spinner"), "counted_ad_dateSpinner" },
        { StoreKeys.CountedAd("Gems"), "counted_adGems" },
        { StoreKeys.FriendData("u7"), "friend_datau7" },
        { StoreKeys.CloudLeaderboardGlobal(3), "cloud_leaderboard_global3" },
        { StoreKeys.ChallengePlayCount("c1"), "challenge_play_countc1" },
        { StoreKeys.OwnedDressUp(133), "owned_dressup133" },
        { StoreKeys.StickerProgress("3"), "sticker_progress3" },
        { StoreKeys.Journal.RecordScore(12), "ATTL_record_score12" },
        { StoreKeys.Journal.RecordStars(12), "ATTL_record_stars12" },
    };

    [Theory]
    [MemberData(nameof(BuiltKeys))]
    public void Keys_with_a_suffix_append_it_without_a_separator(string built, string expected) =>
        Assert.Equal(expected, built);

    /// <summary>
    /// Takes const strings only, as IsLiteral is false for static readonly fields. Constants of a
    /// nested class are not included, so Journal needs a call of its own.
    /// </summary>
    static IEnumerable<string> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void No_two_fixed_keys_are_the_same_and_only_the_journal_uses_its_prefix()
    {
        var game = Constants(typeof(StoreKeys)).ToList();
        // The prefix is a part of keys and not a key itself, so it is left out of the comparison.
        var journal = Constants(typeof(StoreKeys.Journal)).Where(k => k != StoreKeys.Journal.Prefix).ToList();
        var all = game.Concat(journal).ToList();

        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.DoesNotContain(game, k => k.StartsWith(StoreKeys.Journal.Prefix));
        Assert.All(journal, k => Assert.StartsWith(StoreKeys.Journal.Prefix, k));
    }
}
