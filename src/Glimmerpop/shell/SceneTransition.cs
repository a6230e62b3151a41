using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Shell;

/// <summary>
/// Moves to another scene behind a white fade: the overlay's image fades in over half the
/// duration, the scene is switched, and it fades out again over the new scene's first frames.
/// </summary>
public sealed class SceneTransition : Behaviour
{
    public string scene = "<Insert scene name>";
    public float duration = 1f;

    public void PerformTransition(string sceneName)
    {
        scene = sceneName;
        PerformTransition();
    }

    public void PerformTransition()
    {
        if (!SceneManager.HasScene(scene))
        {
            Log.Error($"no scene '{scene}' to move to");
            return;
        }
        var overlay = CanvasGlobal.instance;
        if (overlay is null)
        {
            SceneManager.LoadScene(scene);
            return;
        }
        string target = scene;
        float half = duration / 2f;
        SceneManager.Announce(target);
        overlay.ShowTransitionImage();
        // The tweens belong to the overlay's image, which outlives this screen.
        overlay.imageTransition.DOFade(1, half).SetUpdate(true).OnComplete(() =>
        {
            // At the end of this very frame, so the tweens finish their pass before the old scene goes.
            SceneManager.LoadScene(target);
            overlay.imageTransition.DOFade(0, half).SetUpdate(true).OnComplete(overlay.HideTransitionImage);
        });
    }

    /// <summary>Loads <see cref="scene"/> in the background, without a fade.</summary>
    public AsyncOperation PerformTransitionInstantly() => SceneManager.LoadSceneAsync(scene);
}
