namespace Glimmerpop.Online;

/// <summary>The body of "getFriendData": the friends' social-network ids.</summary>
public sealed class FriendDataRequest
{
    public List<string>? facebookIds;
}
