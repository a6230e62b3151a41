using System.Collections;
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
public sealed class SignInShowcase(string folder, string provider) : ScriptedTour(folder, "sign-in scene", StepSeconds)
{
    public static readonly IReadOnlyList<string> Steps = ["01-home", "02-login-popup", "03-waiting-for-browser", "04-signed-in"];
    public static readonly IReadOnlyList<string> Providers = ["facebook", "google"];

    const float StepSeconds = 60;

    readonly bool _google = provider == "google";

    public override void Open(Engine engine)
    {
        ShellScenes.StartGame();
        Begin(engine);
    }

    protected override IEnumerator Script()
    {
        yield return Until("the home screen", () => SceneManager.activeScene.name == ShellScenes.HOME && !SceneManager.isLoading);
        yield return Wait(Settle);
        var account = Find<HomeAccount>().FirstOrDefault();
        if (account is null || GlimmerpopUser.isSignedIn())
        {
            Fail("the home screen has no sign-in button (is the data folder new?)");
            yield break;
        }
        yield return Shot("01-home");

        yield return Click(account.buttonLogin.gameObject);
        yield return Until("the login popup", () => Find<PopupLogin>().Any());
        yield return Wait(Settle);
        yield return Shot("02-login-popup");
        var popup = Find<PopupLogin>().First();

        yield return Click((_google ? popup.buttonGoogle : popup.buttonFacebook).gameObject);
        var indicator = CanvasGlobal.instance!.indicator;
        yield return Until("the wait for the browser", () => indicator.isActiveAndEnabled);
        yield return Wait(0.3f);
        yield return Shot("03-waiting-for-browser");

        yield return Until("the home screen signed in", () => GlimmerpopUser.isSignedIn() && !indicator.isActiveAndEnabled);
        yield return Wait(Settle);
        yield return Shot("04-signed-in");
    }
}
