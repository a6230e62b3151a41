namespace Glimmerpop.Online;

/// <summary>The answer of "getFriendData": the friends who play.</summary>
public sealed class FriendDataResponse
{
    public List<ParseUser>? result;
}
