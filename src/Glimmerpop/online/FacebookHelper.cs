namespace Glimmerpop.Online;

/// <summary>
/// The social network's SDK. A stand-in: there is none on this machine, so it is ready at once and
/// never connected.
/// </summary>
public static class FacebookHelper
{
    public static bool isInitialized => GameContext.Current.SocialReady;

    public static void init(Action? onReady)
    {
        GameContext.Current.SocialReady = true;
        onReady?.Invoke();
    }

    public static bool isConnected() => false;
}
