namespace Glimmerpop.Online;

/// <summary>The Google account that signed in.</summary>
public sealed class GoogleUser
{
    public string email = "";
    public string name = "";
    public string id = "";
}
