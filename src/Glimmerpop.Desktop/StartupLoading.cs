using Glimmerpop.Desktop.Rendering;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>
/// What is still loading once the first frame is on the screen: the pictures and the regular face that the
/// loading screen does not draw. A little goes in each frame while the loading screen plays; a scene on its way
/// (the home screen after the loading screen's waits) never opens without them, whatever is left is loaded first.
/// </summary>
public sealed class StartupLoading(PictureLoading pictures, FontSet fonts)
{
    // Several frames' time at a go: the loading screen stands still a moment after it appears, but all is loaded
    // within its own waits even where a software renderer makes each frame long, so home is not held up.
    static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(100);

    public bool Done { get; private set; }

    /// <summary>Raised once, when everything has loaded.</summary>
    public event Action? Loaded;

    /// <summary>Once a frame, before the game moves on.</summary>
    public void Step()
    {
        if (Done) return;
        if (SceneManager.isLoading)
        {
            Finish();
            return;
        }
        if (!pictures.Done) pictures.Continue(FrameBudget);
        else if (!fonts.Done) fonts.LoadRest();
        else Complete();
    }

    /// <summary>Loads all that is left now.</summary>
    public void Finish()
    {
        if (Done) return;
        pictures.Finish();
        fonts.LoadRest();
        Complete();
    }

    void Complete()
    {
        Done = true;
        MemoryRelease.AfterLoading();
        Loaded?.Invoke();
    }
}
