using System.Collections;
using System.Numerics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Showcase;

/// <summary>
/// --sign-in DIR: from the home screen the game signs in by itself with the pointer: the
/// account corner's sign-in button, the login popup, a provider's button, the wait while the
/// browser is open (the browser is whatever GLIMMERPOP_BROWSER names, or the desktop's own),
/// and the home screen signed in. Each step is photographed into DIR (see <see cref="Steps"/>);
/// a step that does not come in time fails the run.
/// </summary>
public sealed class SignInShowcase : ShowcaseScene
{
    public static readonly IReadOnlyList<string> Steps = ["01-home", "02-login-popup", "03-waiting-for-browser", "04-signed-in"];
    public static readonly IReadOnlyList<string> Providers = ["facebook", "google"];

    const float StepSeconds = 60;
    const float Settle = 1.2f;

    readonly string _folder;
    readonly bool _google;
    string? _pendingScreenshot;
    bool _finished;
    string? _failure;

    public SignInShowcase(string folder, string provider)
    {
        _folder = folder;
        _google = provider == "google";
    }

    public override bool Finished => _finished;
    public override string? Failure => _failure;
    public override bool HoldsPointer => true;

    public override void Open(Engine engine)
    {
        ShellScenes.StartGame();
        engine.Routines.Start(Run());
    }

    public override IReadOnlyList<string> PicturesDue()
    {
        if (_pendingScreenshot is not { } step) return [];
        _pendingScreenshot = null;
        return [step];
    }

    IEnumerator Run()
    {
        var steps = Script();
        while (_failure is null)
        {
            bool more;
            try
            {
                more = steps.MoveNext();
            }
            catch (Exception e)
            {
                Fail($"the sign-in scene broke: {e}");
                break;
            }
            if (!more) break;
            yield return steps.Current;
        }
        _finished = true;
    }

    IEnumerator Script()
    {
        // Each wait below is one step of its own, so that a failed one ends the scene at once.
        foreach (var step in Until("the home screen", () => SceneManager.activeScene.name == ShellScenes.HOME && !SceneManager.isLoading)) yield return step;
        yield return new WaitForSecondsRealtime(Settle);
        var account = Find<HomeAccount>().FirstOrDefault();
        if (account is null || GlimmerpopUser.isSignedIn())
        {
            Fail("the home screen has no sign-in button (is the data folder new?)");
            yield break;
        }
        yield return Shot("01-home");

        foreach (var step in Click(account.buttonLogin.gameObject)) yield return step;
        foreach (var step in Until("the login popup", () => Find<PopupLogin>().Any())) yield return step;
        yield return new WaitForSecondsRealtime(Settle);
        yield return Shot("02-login-popup");
        var popup = Find<PopupLogin>().First();

        foreach (var step in Click((_google ? popup.buttonGoogle : popup.buttonFacebook).gameObject)) yield return step;
        var indicator = CanvasGlobal.instance!.indicator;
        foreach (var step in Until("the wait for the browser", () => indicator.isActiveAndEnabled)) yield return step;
        yield return new WaitForSecondsRealtime(0.3f);
        yield return Shot("03-waiting-for-browser");

        foreach (var step in Until("the home screen signed in", () => GlimmerpopUser.isSignedIn() && !indicator.isActiveAndEnabled)) yield return step;
        yield return new WaitForSecondsRealtime(Settle);
        yield return Shot("04-signed-in");
    }

    object? Shot(string step)
    {
        _pendingScreenshot = Path.Combine(_folder, step + ".png");
        Log.Info($"sign-in scene: {step}");
        return null;
    }

    static IEnumerable<object?> Click(GameObject target)
    {
        var canvas = target.GetComponentInParent<Canvas>()!;
        Vector2 at = canvas.CanvasToScreen(canvas.FrameOf(target.transform).Translation);
        var input = Engine.Current.Input;
        input.SetPointer(at, true);
        yield return null;
        input.SetPointer(at, false);
        yield return null;
        yield return null;
    }

    IEnumerable<object?> Until(string what, Func<bool> condition)
    {
        float deadline = Time.realtimeSinceStartup + StepSeconds;
        while (!condition())
        {
            if (Time.realtimeSinceStartup > deadline)
            {
                Fail($"{what} did not come within {StepSeconds} s");
                yield break;
            }
            yield return null;
        }
    }

    static IEnumerable<T> Find<T>() where T : Behaviour =>
        Engine.Current.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<T>())
            .Where(b => b.isActiveAndEnabled && !b.gameObject.IsDestroying);

    void Fail(string message)
    {
        _failure ??= message;
        Log.Error("sign-in scene: " + message);
    }
}
