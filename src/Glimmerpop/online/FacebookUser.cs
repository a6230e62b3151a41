namespace Glimmerpop.Online;

/// <summary>The social network's profile of the player, as its "/me" request answers it.</summary>
public sealed class FacebookUser
{
    public string email = "";
    public string name = "";
    public string id = "";
}
