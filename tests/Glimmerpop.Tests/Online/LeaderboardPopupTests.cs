/*
 * Drives both leaderboard popups through the shell, from opening and switching tabs to connecting
 * the social network, and reads the result from their rows. ScriptedBoardBackend stands in for the
 * server: it answers by request name, records every call and can hold answers back, and a request
 * without a scripted answer fails. Nothing moves by itself, so a test has to step frames after an
 * action before it looks at the popup. Tests that need a player call SignIn before opening, and
 * the others run without an account.
 */
using System.Text.Json;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Shell;

namespace Glimmerpop.Tests.Online;

/// <summary>The two leaderboards' tabs, lists and rows over a scripted backend, on the virtual clock.</summary>
public sealed class LeaderboardPopupTests : IDisposable
{
    readonly ShellFixture _shell = new();
    readonly ScriptedBoardBackend _backend;

    /// <summary>
    /// Cy has the highest score but stands last, so the tests can tell that rows and ranks follow
    /// the server's order and are not sorted again.
    /// </summary>
    static readonly string GlobalBoard = ScriptedBoardBackend.LevelBoard(
        ("u1", "Ann", "201", 9_000), ("u2", "Bo", "202", 8_000), ("me", "Me", "100", 7_500), ("u3", "Cy", "203", 1_234_567));

    /// <summary>
    /// The backend goes in after the scene is shown, so its call list holds nothing from the
    /// scene's own start.
    /// </summary>
    public LeaderboardPopupTests()
    {
        _shell.Show(ShellScenes.CHALLENGE);
        _backend = ScriptedBoardBackend.Install();
    }

    public void Dispose() => _shell.Dispose();

    Engine engine => _shell.engine;

    /// <summary>
    /// With the social network the player gets id "100", as in the scripted boards. Otherwise it is
    /// a Google account with an empty facebookId, which is signed in but has no friends to ask for.
    /// </summary>
    static void SignIn(bool withSocialNetwork)
    {
        GlimmerpopUser.main = new GlimmerpopUser
        {
            id = "me", displayName = "Me", providerId = withSocialNetwork ? "FB" : "GG", providerUid = withSocialNetwork ? "100" : "g-1",
            facebookId = withSocialNetwork ? "100" : "",
        };
    }

    /// <summary>
    /// Three frames are enough for an unheld answer to arrive and the rows to be built. Closing,
    /// connecting and gliding names need more.
    /// </summary>
    void Frames(int n = 3)
    {
        for (int i = 0; i < n; i++) engine.StepFrame();
    }

    PopupCloudLeaderboard OpenLevel(int level)
    {
        var popup = _shell.overlay.showCloudLeaderboard(level);
        Frames();
        return popup;
    }

    /// <summary>
    /// The invite and connect rows have no LeaderboardRow component, so they are listed by the name
    /// of their game object.
    /// </summary>
    static List<string> Names(LeaderboardPopup popup) =>
        popup.visibleRows.Select(r => r.GetComponent<LeaderboardRow>()?.textName.text ?? r.name).ToList();

    [Fact]
    public void The_level_board_opens_on_the_global_tab_with_medals_ranks_scores_and_the_own_row_set_apart()
    {
        SignIn(withSocialNetwork: true);
        // The script is keyed by the request name and the level, so an answer for level 12 serves
        // no other level.
        _backend.answers["getCloudLeaderboardGlobal 12"] = GlobalBoard;

        var popup = OpenLevel(12);

        Assert.Equal("Level 12", popup.textTitle.text);
        Assert.Equal(LeaderboardPopup.TAB_GLOBAL, popup.currentTab);
        Assert.Equal(LeaderboardPopup.TabSelected, popup.tabGlobalFace.color);
        Assert.Equal(LeaderboardPopup.TabUnselected, popup.tabFriendFace.color);
        Assert.False(popup.loadingGroup.activeSelf);
        Assert.False(popup.emptyMarker.activeSelf);
        Assert.Equal(["Ann", "Bo", "Me", "Cy"], Names(popup));

        var rows = popup.visibleRows.Select(r => r.GetComponent<ILvPopupCloudLeaderboard>()!).ToList();
        // Each of the first three ranks switches on its own medal and hides the number; from the
        // fourth row on the number shows instead.
        Assert.Equal([true, false, false], rows[0].medals.Select(m => m.activeSelf));
        Assert.Equal([false, false, true], rows[2].medals.Select(m => m.activeSelf));
        Assert.False(rows[2].textRank.gameObject.activeSelf);
        Assert.True(rows[3].textRank.gameObject.activeSelf);
        Assert.Equal("4", rows[3].textRank.text);
        // The score is grouped by thousands, which takes a value above a million to show twice.
        Assert.Equal("1,234,567", rows[3].textScore.text);
        Assert.Equal([false, false, true, false], rows.Select(r => r.isOwnRow));
        Assert.Equal(LeaderboardLook.OwnRow, rows[2].background.color);
        // The frame round the picture takes the row's colour too, or it would stand out against
        // the own row.
        Assert.Equal(LeaderboardLook.OwnRow, rows[2].picture.frame.color);
        Assert.NotEqual(LeaderboardLook.OwnRow, rows[1].background.color);
        // Global tab: neither the invite row nor the connect row.
        Assert.Null(popup.endRowIsInvite);
    }

    [Fact]
    public void Until_its_answer_comes_the_tab_shows_the_loading_group()
    {
        // Held requests stay open until Release, which freezes the popup in its loading state.
        _backend.hold = true;
        var popup = OpenLevel(3);
        Assert.True(popup.loadingGroup.activeSelf);
        Assert.False(popup.list.gameObject.activeSelf);

        // The answer may be scripted after the request went out, because the backend looks it up
        // only on Release.
        _backend.answers["getCloudLeaderboardGlobal 3"] = GlobalBoard;
        _backend.Release();
        Frames();

        Assert.False(popup.loadingGroup.activeSelf);
        Assert.True(popup.list.gameObject.activeSelf);
        Assert.Equal(4, popup.shownRecords.Count);
    }

    [Fact]
    public void A_failed_request_for_level_12_shows_the_list_cached_for_level_12()
    {
        // Spelling out the keys pins the names under which boards are stored. Level 1 is filled as
        // well, since a key built without the whole level number could pick up the wrong list.
        Settings.Store.SetString("cloud_leaderboard_global12", GlobalBoard);
        Settings.Store.SetString("cloud_leaderboard_global1", ScriptedBoardBackend.LevelBoard(("x", "Other level", "9", 1)));

        var popup = OpenLevel(12); // no answer scripted: the request fails

        // The request is still made; the cached list appears only because it failed.
        Assert.Equal(["getCloudLeaderboardGlobal 12"], _backend.Names);
        Assert.Equal(["Ann", "Bo", "Me", "Cy"], Names(popup));
        Assert.False(popup.emptyMarker.activeSelf);
    }

    [Fact]
    public void Offline_without_a_cache_the_empty_marker_shows_and_no_dialog_opens()
    {
        var popup = OpenLevel(5);

        Assert.True(popup.emptyMarker.activeSelf);
        Assert.Empty(popup.shownRecords);
        // Being offline is not reported as an error; the marker in the list is all the player
        // sees.
        Assert.Empty(_shell.Shown<BasicDialog>());
    }

    [Fact]
    public void Each_tab_is_asked_once_while_the_popup_is_open_however_often_it_is_clicked()
    {
        SignIn(withSocialNetwork: true);
        _backend.connected = true;
        // Holding the answers lets the tabs be switched while both requests are still open, the
        // moment when a second request would be easiest to send by mistake.
        _backend.hold = true;
        var popup = OpenLevel(12);

        popup.onClickTabGlobal();
        popup.onClickTabFriend();
        popup.onClickTabGlobal(); // back before its answer came
        popup.onClickTabFriend();
        _backend.answers["getCloudLeaderboardGlobal 12"] = GlobalBoard;
        // Both requests end here: the global one with its board, the friends' one as a failure,
        // since it has no script.
        _backend.Release();
        Frames();
        popup.onClickTabGlobal();
        popup.onClickTabGlobal();

        // Six clicks have added just the one request for the friends tab.
        Assert.Equal(["getCloudLeaderboardGlobal 12", "getCloudLeaderboardFriend 12"], _backend.Names);
        Assert.Equal(["Ann", "Bo", "Me", "Cy"], Names(popup));

        // A new opening starts afresh.
        popup.Close();
        Frames();
        OpenLevel(12);
        // The new popup remembers nothing of the old one and asks for its global tab again: two
        // requests before and one now.
        Assert.Equal(3, _backend.Names.Count());
    }

    [Fact]
    public void The_friends_request_carries_the_players_own_id_after_the_friends_ids()
    {
        SignIn(withSocialNetwork: true);
        _backend.connected = true;
        // The friends' ids come from this saved list, and the request takes them from there.
        FriendProgress.saveFacebookFriends(["201", "202"]);
        var popup = OpenLevel(12);

        popup.onClickTabFriend();
        Frames();

        // Without the own id "100" at the end the player would be missing from the friends' board.
        Assert.Equal(["201", "202", "100"], _backend.calls.Single(c => c.name == "getCloudLeaderboardFriend 12").ids);
        // endRowIsInvite has three states: true for the invite row, false for the connect row and
        // null for neither.
        Assert.True(popup.endRowIsInvite);
        Assert.True(popup.emptyMarker.activeSelf); // the request failed and nothing was cached
        Assert.Equal(["InviteRow"], Names(popup));
    }

    [Theory]
    [InlineData(true)]  // signed in with an account of the other provider
    [InlineData(false)] // not signed in at all
    public void The_friends_tab_without_the_social_network_asks_nobody_and_offers_the_connection(bool signedIn)
    {
        if (signedIn) SignIn(withSocialNetwork: false);
        var popup = OpenLevel(12);
        var before = popup.tabFriendFace.color;

        popup.onClickTabFriend();
        Frames();

        // Only the opening request for the global tab was sent; the friends tab made none.
        Assert.Equal(["getCloudLeaderboardGlobal 12"], _backend.Names);
        Assert.False(popup.endRowIsInvite);
        Assert.Equal(["ConnectRow"], Names(popup));
        Assert.True(popup.emptyMarker.activeSelf);
        Assert.False(popup.loadingGroup.activeSelf);

        // Back on the global tab, the friends tab is recoloured only for a player with an account.
        popup.onClickTabGlobal();
        Assert.Equal(signedIn ? LeaderboardPopup.TabUnselected : LeaderboardPopup.TabSelected, popup.tabFriendFace.color);
        _ = before;
    }

    [Fact]
    public void An_answer_that_arrives_after_the_popup_closed_is_dropped_but_still_cached()
    {
        _backend.hold = true;
        var popup = OpenLevel(12);
        popup.Close();
        // Closing takes longer than the usual three frames. The check on IsAlive makes sure that
        // the popup is really gone before the answer comes.
        Frames(40);
        Assert.False(popup.gameObject.IsAlive);

        _backend.answers["getCloudLeaderboardGlobal 12"] = GlobalBoard;
        _backend.Release();
        // Catches errors logged during the frames that follow, such as one from a callback that
        // still reaches for the closed popup.
        using var log = new Glimmerpop.Tests.Platform.LogRecorder();
        Frames();

        Assert.Empty(log.Errors);
        // Caching does not depend on the popup, so the next opening can use this answer.
        Assert.Equal(GlobalBoard, Settings.Store.GetString(StoreKeys.CloudLeaderboardGlobal(12)));
    }

    [Fact]
    public void The_player_board_lists_players_with_their_level_on_the_badge()
    {
        SignIn(withSocialNetwork: true);
        _backend.answers["getUserLeaderboardGlobal"] = ScriptedBoardBackend.PlayerBoard(("u1", "Ann", "201", 31), ("me", "Me", "100", 12));

        var popup = _shell.overlay.showUserLeaderboard();
        Frames();

        Assert.Equal("Leaderboard", popup.textTitle.text);
        var rows = popup.visibleRows.Select(r => r.GetComponent<ILvPopupUserLeaderboard>()!).ToList();
        Assert.Equal(["31", "12"], rows.Select(r => r.textBadge.text));
        Assert.Equal("Level 31", rows[0].textLevel.text);
        // The test passes only the level, 31; the 62 stars come from the board that PlayerBoard
        // builds.
        Assert.Equal("62", rows[0].textStars.text);
        Assert.True(rows[1].isOwnRow);
    }

    [Fact]
    public void A_chosen_avatar_shows_its_figure_and_a_provider_picture_the_players_initials_the_same_on_every_row()
    {
        SignIn(withSocialNetwork: true);
        // Writes the player's JSON by hand because PlayerBoard takes no avatar. The "2" in front
        // gives each player a provider id that differs from the object id.
        static string Row(string id, string name, string avatar) =>
            JsonSerializer.Serialize(new { objectId = id, dName = name, pId = "FB", pUid = "2" + id, fbId = "2" + id, avatar, cloudN = 5, stars = 9, sticker = "" });
        _backend.answers["getUserLeaderboardGlobal"] =
            "{\"result\":[" + string.Join(",", Row("01", "Ada Lovelace", "3"), Row("02", "grace hopper", "Social"), Row("03", "Grace Hopper", ""), Row("04", "Zoë", "3")) + "]}";

        var popup = _shell.overlay.showUserLeaderboard();
        Frames();

        var pictures = popup.visibleRows.Select(r => r.GetComponent<LeaderboardRow>()!.picture).ToList();
        // "Social" and an empty avatar both mean the provider's picture, so no figure is shown for
        // either.
        Assert.Equal(["3", null, null, "3"], pictures.Select(p => p.shownAvatar));
        Assert.Equal([true, false, false, true], pictures.Select(p => p.figure.activeSelf));
        // "grace hopper" and "Grace Hopper" give the same capitals.
        Assert.Equal(["GH", "GH"], pictures.Skip(1).Take(2).Select(p => p.textInitials.text));
        Assert.True(pictures[1].textInitials.gameObject.activeSelf);
        // An avatar looks the same whoever wears it; initials take their colour from the player.
        Assert.Equal(pictures[0].disc.color, pictures[3].disc.color);
        // These two share their initials, so the colour must come from something other than the
        // letters.
        Assert.NotEqual(pictures[1].disc.color, pictures[2].disc.color);
    }

    /// <summary>
    /// Words are split at spaces only, so "Jean-Luc" is one word and the D comes from "de". A word
    /// without a letter is skipped, which leaves S for the emoji row, and small letters are raised
    /// beyond ASCII too, as ø to Ø.
    /// </summary>
    [Theory]
    [InlineData("Ada Lovelace", "AL")]
    [InlineData("mia", "M")]
    [InlineData("  Jean-Luc   de la Tour ", "JD")]
    [InlineData("Élodie østergaard", "ÉØ")]
    [InlineData("😀 Smiley", "S")]
    [InlineData("", "?")]
    [InlineData("!!! ...", "?")]
    [InlineData(null, "?")]
    public void Initials_are_the_first_letters_of_the_first_two_words(string? name, string initials) =>
        Assert.Equal(initials, AvatarPicture.initialsOf(name));

    [Fact]
    public void Connecting_from_the_connect_row_stores_the_connection_sends_the_id_and_loads_the_friends_afresh()
    {
        // An account of the other provider is what brings up the connect row on the friends tab.
        SignIn(withSocialNetwork: false);
        _backend.friends = ["201"];
        _backend.profileId = "100";
        _backend.answers["getCloudLeaderboardFriend 12"] = ScriptedBoardBackend.LevelBoard(("u1", "Ann", "201", 900), ("me", "Me", "100", 500));
        var popup = OpenLevel(12);
        popup.onClickTabFriend();
        Frames();

        popup.onClickButtonConnectFB();
        // The social network is connected once the login went through.
        _backend.connected = true;
        // Gives the whole chain time to finish: login, profile, sending the id to the server,
        // fetching the friends and asking for their board.
        Frames(12);

        Assert.Equal(1, Settings.Store.GetInt(StoreKeys.FacebookConnected));
        Assert.Equal("100", GlimmerpopUser.main!.facebookId);
        // The server is told the id as well, not just the device.
        Assert.Contains(_backend.calls, c => c.name == "updateUserFacebookId" && c.ids![0] == "100");
        Assert.Equal(["201"], FriendProgress.getListFriendFacebookId());
        // Takes the last request, the one sent after connecting, which already uses the newly
        // fetched friend "201".
        Assert.Equal(["201", "100"], _backend.calls.Last(c => c.name.StartsWith("getCloudLeaderboardFriend")).ids);
        // The connect row has given way to the invite row, below the friends' rows.
        Assert.Equal(["Ann", "Me", "InviteRow"], Names(popup));
    }

    /// <summary>
    /// Each row breaks one step of the connection and leaves the other two working.
    /// </summary>
    [Theory]
    [InlineData("login")]
    [InlineData("profile")]
    [InlineData("server")]
    public void A_failed_connection_shows_the_generic_error_dialog(string failing)
    {
        SignIn(withSocialNetwork: false);
        _backend.loginSucceeds = failing != "login";
        _backend.profileId = failing == "profile" ? null : "100";
        _backend.facebookIdAccepted = failing != "server";
        var popup = OpenLevel(12);
        popup.onClickTabFriend();

        popup.onClickButtonConnectFB();
        Frames(10);

        var dialog = Assert.Single(_shell.Shown<BasicDialog>());
        // The player sees the same text whichever step failed.
        Assert.Equal(Localization.Get("msg_unknown_error"), dialog.textContent.text);
        // A failure at any step ends the chain before the friends are fetched.
        Assert.DoesNotContain(_backend.Names, n => n == "getFBFriends");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_name_glides_in_its_box_and_a_short_one_stands_still(bool friendsTab)
    {
        // No account is set up here; the connected flag is enough for the friends tab to load its
        // board.
        _backend.connected = true;
        string board = ScriptedBoardBackend.PlayerBoard(("u1", "Maximilian von Hohenstein-Wolkenfeld", "201", 31), ("u2", "Bo", "202", 3));
        _backend.answers["getUserLeaderboardGlobal"] = board;
        _backend.answers["getUserLeaderboardFriend"] = board;

        var popup = _shell.overlay.showUserLeaderboard();
        if (friendsTab) popup.onClickTabFriend();
        // The names are measured and set moving only after the rows exist, so this waits longer
        // than the usual three frames.
        Frames(10);

        var rows = popup.visibleRows.Select(r => r.GetComponent<LeaderboardRow>()!).ToList();
        Assert.True(rows[0].nameAlign.isScrolling);
        // A gliding name is moved under a mask object, which cuts off what sticks out of the box.
        // Code that looks for the text under its old parent would miss it.
        Assert.Equal(MagicAlign.MaskName, rows[0].textName.transform.parent!.gameObject.name);
        Assert.False(rows[1].nameAlign.isScrolling);
    }
}
