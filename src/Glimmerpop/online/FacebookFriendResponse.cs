namespace Glimmerpop.Online;

/// <summary>The social network's answer to the friends request.</summary>
public sealed class FacebookFriendResponse
{
    public List<FacebookFriend> data = new();
}
