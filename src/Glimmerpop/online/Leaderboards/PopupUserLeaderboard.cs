/*
 * Fills the shared leaderboard popup with players instead of one level's scores, passing the base
 * class its row template, backend requests and cached rows.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>The players ranked by how far they have come, among everybody or among the player's friends.</summary>
public sealed class PopupUserLeaderboard : LeaderboardPopup
{
    /// <summary>The player board open in this game, if any.</summary>
    public static PopupUserLeaderboard? instance => OpenBoards.Of<PopupUserLeaderboard>();

    public static GameObject CreateTemplate() =>
        Build<PopupUserLeaderboard>("PopupUserLeaderboard", Localization.Get("leaderboard"), ILvPopupUserLeaderboard.CreateTemplate()).gameObject;

    protected override void OnEnable()
    {
        base.OnEnable();
        OpenBoards.Set(this);
    }

    /// <summary>
    /// Selecting the tab starts the first request; calling again while the global tab is current
    /// does nothing.
    /// </summary>
    public void loadData() => onClickTabGlobal();

    /// <summary>
    /// The helper turns the JSON into rows before the base class sees them, and a null result is
    /// accepted.
    /// </summary>
    protected override void requestGlobal(Action<List<LeaderboardRecord>?> answer) =>
        LeaderboardBackend.current.getUserLeaderboardGlobal(json => answer(LeaderboardHelper.onUserLeaderboardGlobalAnswer(json)));

    protected override void requestFriend(List<string> ids, Action<List<LeaderboardRecord>?> answer) =>
        LeaderboardBackend.current.getUserLeaderboardFriend(ids, json => answer(LeaderboardHelper.onUserLeaderboardFriendAnswer(json)));

    /// <summary>
    /// Read when an answer brings no rows; null here becomes an empty list, which shows the empty
    /// marker.
    /// </summary>
    protected override List<LeaderboardRecord>? cachedGlobal() => LeaderboardHelper.getCachedUserLeaderboardGlobal();
    protected override List<LeaderboardRecord>? cachedFriend() => LeaderboardHelper.getCachedUserLeaderboardFriend();
}
