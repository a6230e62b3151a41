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
    // A part of a frame: the pictures are made on workers while the frames go on, so the loading screen keeps
    // moving and its waits end on time; only what is made by then is uploaded.
    static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(8);

    Action? _warmUp;

    public bool Done { get; private set; }

    /// <summary>
    /// Work for a worker thread once the first frame is on the screen: the next scene's code run ahead of it on an
    /// engine of its own, while the loading screen waits anyway.
    /// </summary>
    public void WarmUpAfterFirstFrame(Action warmUp) => _warmUp = warmUp;

    /// <summary>Raised once, when everything has loaded.</summary>
    public event Action? Loaded;

    /// <summary>Once a frame, before the game moves on.</summary>
    public void Step()
    {
        if (_warmUp is { } warmUp)
        {
            _warmUp = null;
            WarmUpWorker.Start("the next scene", warmUp);
        }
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
