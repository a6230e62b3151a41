using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A screen built once ahead, on a throwaway engine of the calling thread, with its first frames run headless.
/// The first build of a screen costs many times its later ones (its code is loaded and compiled on first use),
/// so the desktop has a worker do this while the window opens or the loading screen waits, and the real screen
/// then opens without that cost. Nothing of it stays: the engine has an empty store of its own, silence, no
/// scene and no player; it writes nothing to the log, and the calling thread's engine is current again afterwards.
/// </summary>
public static class WarmUp
{
    /// <summary>The first screen: the run's objects (the root object and the overlay) and the title's look.</summary>
    public static void LoadingScreen(int screenWidth, int screenHeight) => OnEngineOfItsOwn(screenWidth, screenHeight, frames: 1, () =>
    {
        ShellScenes.EnsureGlobals();
        TitleScreen.Show();
    });

    /// <summary>The home screen; its second frame runs the carousel's cards laid out in the first.</summary>
    public static void Home(int screenWidth, int screenHeight) => OnEngineOfItsOwn(screenWidth, screenHeight, frames: 2, () => HomeScene.Build());

    static void OnEngineOfItsOwn(int screenWidth, int screenHeight, int frames, Action build)
    {
        var previous = Engine.CurrentOrNull;
        using var quiet = Log.SilenceThisThread();
        try
        {
            var engine = new Engine { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
            build();
            for (int i = 0; i < frames; i++) engine.StepFrame();
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
