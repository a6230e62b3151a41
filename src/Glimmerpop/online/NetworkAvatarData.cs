namespace Glimmerpop.Online;

/// <summary>Where a player's provider picture comes from and where it is kept on the device.</summary>
public sealed class NetworkAvatarData
{
    public string url = "";
    public string folder = "";
    public string filename = "";
    /// <summary>The game's own picture shown when the download fails.</summary>
    public string alternativeImagePath = "";
    /// <summary>The address answers JSON that names the photo, not the photo itself.</summary>
    public bool fromGoogle;
}
