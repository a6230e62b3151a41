namespace Glimmerpop.Online;

/// <summary>The body of the friends' leaderboards: the ids and the level (0 for the player board).</summary>
public sealed class CloudRecordFriendRequest
{
    public List<string>? friendIds;
    public int cloud;
}
