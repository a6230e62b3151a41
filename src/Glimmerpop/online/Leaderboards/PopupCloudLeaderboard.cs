/*
 * Supplies the level-specific half of the shared leaderboard popup: the level, the backend
 * requests and the cached rows. loadData stores the level and selects the global tab, which makes
 * the base class call requestGlobal. The base class turns to the cached rows when an answer is
 * null or empty.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>The best scores of one level, among everybody or among the player's friends.</summary>
public sealed class PopupCloudLeaderboard : LeaderboardPopup
{
    public int cloudNumber;

    /// <summary>The level board open in this game, if any.</summary>
    public static PopupCloudLeaderboard? instance => OpenBoards.Of<PopupCloudLeaderboard>();

    public static GameObject CreateTemplate() =>
        Build<PopupCloudLeaderboard>("PopupCloudLeaderboard", "", ILvPopupCloudLeaderboard.CreateTemplate()).gameObject;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Keyed by concrete type, so a newer level board replaces an older one; instance reads
        // null once the board is closing or dead.
        OpenBoards.Set(this);
    }

    /// <summary>Shows level <paramref name="level"/>'s board, starting on the global tab.</summary>
    public void loadData(int level)
    {
        // Stored before the tab is selected, because selecting it can request scores for
        // cloudNumber at once.
        cloudNumber = level;
        textTitle.text = Localization.Get("level_number", ("NUM_LEVEL", level));
        onClickTabGlobal();
    }

    protected override void requestGlobal(Action<List<LeaderboardRecord>?> answer)
    {
        // Captured so that the answer is processed for the level requested, even if cloudNumber
        // has changed by then.
        int level = cloudNumber;
        LeaderboardBackend.current.getCloudLeaderboardGlobal(level, json => answer(LeaderboardHelper.onCloudLeaderboardGlobalAnswer(level, json)));
    }

    protected override void requestFriend(List<string> ids, Action<List<LeaderboardRecord>?> answer)
    {
        int level = cloudNumber;
        LeaderboardBackend.current.getCloudLeaderboardFriend(ids, level, json => answer(LeaderboardHelper.onCloudLeaderboardFriendAnswer(level, json)));
    }

    protected override List<LeaderboardRecord>? cachedGlobal() => LeaderboardHelper.getCachedCloudLeaderboardGlobal(cloudNumber);
    protected override List<LeaderboardRecord>? cachedFriend() => LeaderboardHelper.getCachedCloudLeaderboardFriend(cloudNumber);
}
