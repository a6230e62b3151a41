namespace Glimmerpop.Online;

/// <summary>
/// The friends' progress cache. A stand-in until the leaderboards: always stale, and a sync
/// reports that nothing came.
/// </summary>
public static class FriendProgress
{
    public static bool isCacheExpired() => true;

    public static void syncFriendData(Action<bool>? onDone) => onDone?.Invoke(false);
}
