using System.Numerics;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The home screen's controller: it builds the identity record, answers the back key with the
/// quit question, and leads into the game with the fade. (The mode carousel and the home
/// screen's other buttons join it with their own parts.)
/// </summary>
public sealed class HomeScene : Behaviour, BackPressListener
{
    public SceneTransition? sceneTransition;
    public ShellButton? buttonPlay;

    protected override void Awake()
    {
        GlimmerpopUser.initMainUser();
        sceneTransition ??= GetComponent<SceneTransition>();
        if (buttonPlay is null)
        {
            var (button, _) = PopupLook.PillButton(transform, "ButtonPlay", "button_green", new Vector2(0, -330), Localization.Get("play"));
            button.transform.localScale = new Vector2(1.25f);
            buttonPlay = button;
        }
        buttonPlay.onClick.Add(onPlay);
    }

    protected override void OnEnable() => BackPressHandler.addListener(this);

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    public void onPlay() => sceneTransition?.PerformTransition(ShellScenes.GAME);

    public bool onBackPress()
    {
        CanvasGlobal.instance?
            .showDialogTwoButtons(Localization.Get("oooh"), Localization.Get("msg_quit_game"), Localization.Get("no"), Localization.Get("yes"))
            .setOnButton2Click(Application.Quit);
        return false;
    }
}
