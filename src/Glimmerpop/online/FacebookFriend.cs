namespace Glimmerpop.Online;

/// <summary>One of the player's friends who plays the game.</summary>
public sealed class FacebookFriend
{
    public string id = "";
    public string name = "";
}
