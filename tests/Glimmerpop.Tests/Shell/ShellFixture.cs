using System.Numerics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Platform;
using Glimmerpop.Tests.Platform.UI;

namespace Glimmerpop.Tests.Shell;

/// <summary>
/// A fresh run of the shell on the virtual clock: an empty store, no listeners, no metrics, the
/// scenes registered, all of it the fixture's own engine's.
/// </summary>
sealed class ShellFixture : IDisposable
{
    public readonly Engine engine = new();
    public readonly LogRecorder log = new();

    public ShellFixture()
    {
        Reset();
        ShellScenes.RegisterScenes();
    }

    public void Dispose()
    {
        Reset();
        log.Dispose();
    }

    static void Reset()
    {
        Settings.ResetToMemory();
        BackPressHandler.clear();
        Device.reset();
        GlimmerpopUser.main = null;
        Application.ResetQuit();
        ShellScenes.buildGameScene = null;
        ShellScenes.buildChallengeScene = null;
    }

    public CanvasGlobal overlay => CanvasGlobal.instance ?? throw new InvalidOperationException("no overlay");

    /// <summary>Shows a scene at once, as if the run had started there.</summary>
    public void Show(string scene)
    {
        SceneManager.LoadSceneImmediately(scene);
        engine.StepFrame();
    }

    public void PressBack()
    {
        engine.Input.PressBack();
        engine.StepFrame();
    }

    /// <summary>Clicks with the mouse at the middle of an object on a canvas, a press and a release a frame apart.</summary>
    public void ClickOn(GameObject target) => engine.ClickOn(target);

    public IEnumerable<T> Shown<T>() where T : class =>
        engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<T>());

    public static Vector2 Scale(Component c) => c.transform.localScale;
}
