namespace Glimmerpop.Platform;

/// <summary>The running program as game code sees it: a way to leave, which the desktop honours after the frame.</summary>
public static class Application
{
    /// <summary>True once the game asked to close; the host ends its loop.</summary>
    public static bool quitRequested => Engine.Current.QuitRequested;

    public static void Quit()
    {
        Log.Info("the game asked to quit");
        Engine.Current.QuitRequested = true;
    }

    /// <summary>Forgets a request (tests).</summary>
    public static void ResetQuit() => Engine.Current.QuitRequested = false;
}
