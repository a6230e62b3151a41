/*
 * Checks the friends' markers on the level map and the leaderboard buttons around it.
 * MapWithFriends stores friends and a connection state before the map opens; the tests then
 * compare friendMap, which lists friend ids by level, with the markers that friendsOn returns.
 * Taps go through the fixture's clicks and simulated time, so the animation steps are checked
 * against FriendAvatar's own durations. The remaining tests open maps without friends and follow
 * the buttons to the page or board they lead to.
 */
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Online;

namespace Glimmerpop.Tests.Shell.Map;

public class FriendMarkerTests
{
    /// <summary>A map for a player on level <paramref name="lastCloud"/> of frontier 15, with friends stored as (id, level).</summary>
    static MapFixture MapWithFriends(int lastCloud, bool connected, params (string id, int level)[] friends) =>
        MapFixture.Open(15, lastCloud: lastCloud, device: () =>
        {
            // The connection and the friends are set in the callback handed to Open, not after it,
            // because the tests read the markers straight away and send no event that would
            // refresh them.
            ScriptedBoardBackend.Install().connected = connected;
            // The list of ids and the friends' records are stored separately, so an id can be
            // listed while its record is absent.
            FriendProgress.saveFacebookFriends(friends.Select(f => f.id).ToList());
            foreach (var (id, level) in friends)
                FriendProgress.saveFriendData(new GlimmerpopUser { displayName = "Friend " + id, providerUid = id, facebookId = id, cloudNormal = level });
        });

    [Fact]
    public void Friends_stand_on_the_levels_they_reached_except_where_no_marker_belongs()
    {
        // 201 on the player's level, 202 on level 1, 203 beyond the built pages (frontier 15 builds 30),
        // 204 with no stored record; 205 and 206 stand on levels of their own.
        var f = MapWithFriends(9, true, ("201", 9), ("202", 1), ("203", 31), ("204", 0), ("205", 4), ("206", 30));
        Settings.Store.DeleteKey(StoreKeys.FriendData("204"));

        // Only 205 and 206 are left. Level 30 is the last one built, since the frontier's page 11
        // to 20 is followed by one more page, so a friend there still gets a marker.
        Assert.Equal([4, 30], f.Map.friendMap.Keys.Order());
        Assert.Equal(["Friend 205"], f.Map.friendsOn(4).Select(m => m.textName.text));
        Assert.Single(f.Map.friendsOn(30));
        Assert.Empty(f.Map.friendsOn(9));
        Assert.Empty(f.Map.friendsOn(1));
    }

    [Fact]
    public void Without_the_social_network_the_map_shows_no_friends()
    {
        // Friend 205 on level 4 gets a marker in the connected test above; here only the
        // connection differs.
        var f = MapWithFriends(9, false, ("205", 4));
        Assert.Empty(f.Map.friendMap);
        Assert.Empty(f.Map.friendsOn(4));
    }

    [Fact]
    public void Several_friends_on_one_level_stand_side_by_side_without_covering_each_other()
    {
        var f = MapWithFriends(9, true, ("201", 5), ("202", 5), ("203", 5), ("204", 5));

        var markers = f.Map.friendsOn(5);
        // Three fit beside each other; the fourth would crowd the neighbouring levels.
        Assert.Equal(["201", "202", "203"], f.Map.friendMap[5]);
        Assert.Equal(3, markers.Count);
        var xs = markers.Select(m => f.CanvasPointOf(m.transform).X).ToList();
        // Works on neighbours from left to right, so the markers must come in that order. A
        // distance of exactly one SIZE passes: the markers may touch but not overlap.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] - xs[i - 1] >= FriendAvatar.SIZE, $"markers {i - 1} and {i} overlap: {xs[i - 1]}, {xs[i]}");
        // Centred over the level's button.
        Assert.Equal(f.CanvasPointOf(f.Cloud(5).transform).X, xs.Average(), 1);
    }

    [Fact]
    public void A_tap_grows_the_marker_and_shows_the_name_for_two_seconds_and_a_second_tap_meanwhile_is_ignored()
    {
        var f = MapWithFriends(9, true, ("201", 5), ("202", 5));
        var marker = f.Map.friendsOn(5)[0];
        Assert.Equal(0, marker.nameGroup.alpha);
        var head = marker.headButton.transform;

        f.Click(head);
        // The extra 0.05 seconds put the check just past the end of the growing, inside the hold.
        f.Seconds(FriendAvatar.TAP_SECONDS + 0.05f);
        Assert.Equal(FriendAvatar.TAP_SCALE, marker.transform.localScale.X, 3);
        Assert.Equal(1, marker.nameGroup.alpha, 3);
        Assert.Equal(1, f.Map.friendsOn(5)[1].transform.localScale.X, 3); // its neighbour stays as it is

        f.Click(head); // ignored: still greeting
        // Together with the 0.05 seconds above, this stops 0.15 seconds before the hold ends, so
        // the marker must still be large.
        f.Seconds(FriendAvatar.HOLD_SECONDS - 0.2f);
        Assert.Equal(FriendAvatar.TAP_SCALE, marker.transform.localScale.X, 3);

        // Covers the rest of the hold and the shrinking, with 0.15 seconds to spare in all, after
        // which scale, name and flag must be back at rest.
        f.Seconds(0.2f + FriendAvatar.TAP_SECONDS + 0.1f);
        Assert.Equal(1, marker.transform.localScale.X, 3);
        Assert.Equal(0, marker.nameGroup.alpha, 3);
        Assert.False(marker.isAnimating);

        f.Click(head); // taps are taken again
        Assert.True(marker.isAnimating);
    }

    [Fact]
    public void The_locate_button_brings_the_players_page_back_and_the_leaderboard_button_opens_the_player_board()
    {
        // Level 25 lies on page 3, levels 21 to 30, so going to page 1 first gives the locate
        // button a way to travel.
        var f = MapFixture.Open(25, lastCloud: 25);
        f.Map.goToPage(1);
        f.Settle();

        f.Click(f.Map.transform.Find("ButtonLocate")!);
        f.Settle();
        Assert.Equal(3, f.Map.currentPageNumber);

        f.Click(f.Map.transform.Find("ButtonLeaderboard")!);
        f.Seconds(0.5f);
        Assert.Contains(f.Opened, kind => kind.Contains("Leaderboard"));
    }

    [Fact]
    public void The_start_popups_leaderboard_button_opens_the_board_of_the_level_chosen()
    {
        var f = MapFixture.Open(15, lastCloud: 9);
        f.ClickLevel(5);
        // Leaves time for the marker to walk from level 9 to level 5 and for the start popup to
        // open.
        f.Seconds(1);
        var start = CanvasGlobal.instance!.GetComponentsInChildren<PopupStartGame>().Single();

        f.Click(start.buttonLeaderboard.transform);
        f.Seconds(0.5f);

        var board = PopupCloudLeaderboard.instance!;
        // The player last stood on level 9 and the frontier is 15, so a 5 can only come from the
        // level that was clicked.
        Assert.Equal(5, board.cloudNumber);
        Assert.Equal("Level 5", board.textTitle.text);
        // Compares the whole list, so the board must open after the start popup and nothing else
        // may open in between.
        Assert.Equal(["start", nameof(PopupCloudLeaderboard)], f.Opened);
    }
}
