using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>The friends' markers on the map, and the map's leaderboard button.</summary>
public sealed partial class LevelScrollView
{
    /// <summary>At most this many friends stand side by side on one level; more would crowd out its neighbours.</summary>
    public const int MAX_FRIENDS_PER_LEVEL = 3;
    /// <summary>How high above a level's centre its friends stand.</summary>
    public const float FRIEND_HEIGHT = LevelMapBuilder.BadgeSize * 0.82f;

    public GameObject friendAvatarTemplate = null!;

    /// <summary>Level number → the provider ids of the friends standing there, in the order they were read.</summary>
    public readonly Dictionary<int, List<string>> friendMap = new();

    /// <summary>
    /// One marker for each friend whose stored record names a level on the built pages, from
    /// level 2 on, except the level the player stands on (the player's own marker is there).
    /// </summary>
    void createFriendAvatars()
    {
        var ids = FriendProgress.getListFriendFacebookId();
        if (ids.Count == 0) return;
        int last = lastLevelBuiltFor(highestOpenCloud);
        int playerLevel = GameProgress.getLastCloud();
        foreach (var id in ids)
        {
            if (FriendProgress.getFriendData(id) is not { } friend) continue;
            int level = friend.cloudNormal;
            if (level == playerLevel || level < 2 || level > last) continue;
            if (!friendMap.TryGetValue(level, out var standing)) friendMap[level] = standing = new List<string>();
            if (standing.Count >= MAX_FRIENDS_PER_LEVEL || standing.Contains(id)) continue;
            standing.Add(id);
            if (getCloudTransform(level) is not { } holder) continue;
            var marker = GameObject.Instantiate(friendAvatarTemplate, holder);
            marker.name = "FriendAvatar " + id;
            marker.GetComponent<FriendAvatar>()!.setData(this, friend);
        }
        foreach (var level in friendMap.Keys) placeFriends(level);
    }

    /// <summary>The markers on one level stand side by side, centred over it.</summary>
    void placeFriends(int level)
    {
        if (getCloudTransform(level) is not { } holder) return;
        var markers = holder.children.Where(c => c.gameObject.GetComponent<FriendAvatar>() is not null).ToList();
        for (int i = 0; i < markers.Count; i++)
            markers[i].localPosition = new Vector2((i - (markers.Count - 1) / 2f) * FriendAvatar.SPACING, FRIEND_HEIGHT);
    }

    /// <summary>The markers standing on a level, left to right.</summary>
    public List<FriendAvatar> friendsOn(int level) =>
        getCloudTransform(level)?.children.Select(c => c.gameObject.GetComponent<FriendAvatar>()).OfType<FriendAvatar>()
            .OrderBy(f => f.transform.localPosition.X).ToList() ?? new();

    public void onClickButtonLeaderboard() => CanvasGlobal.instance?.showUserLeaderboard();
}
