using System.Collections;
using System.Numerics;
using Glimmerpop.Challenge;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The home screen: the logo over the painted backdrop, the lives and gems at the top, the
/// settings button and the music and sound toggles in the corners, the mode carousel in the
/// middle and the big play button below it. It answers the back key with the quit question and
/// starts the home music once the music player is there.
/// </summary>
public sealed class HomeScene : Behaviour, BackPressListener
{
    public const float MUSIC_LOOK_AGAIN = 0.5f;
    static readonly Vector2 CarouselViewport = new(1920, 600);
    const string Backdrop = "background_1";

    /// <summary>The big pictures home draws (its backdrop): made ready while the loading screen shows, home's first frame has them.</summary>
    public static IReadOnlyList<string> Pictures { get; } = [Backdrop];

    public SceneTransition? sceneTransition;
    public Button? buttonPlay;
    public Button? buttonSettings;
    public Button? buttonLanguage;
    public Button? buttonMusic;
    public Button? buttonSound;
    public Button? buttonLeaderboard;
    public HSSvController? carousel;
    public HomeAccount? account;
    public Transform? logo;

    /// <summary>Builds the whole home screen as a new root object with its own camera.</summary>
    public static HomeScene Build()
    {
        var root = GameObject.CreateHidden("Home", null);
        root.AddComponent<Canvas>();
        var t = root.transform;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.3f, 0.18f, 0.55f);
        camera.orthographicSize = 5f;

        HomeLook.Backdrop(t, Backdrop);
        var home = root.AddComponent<HomeScene>();
        home.sceneTransition = root.AddComponent<SceneTransition>();
        home.logo = HomeLook.Logo(t, new Vector2(0, 440));
        HomeLook.Counter(t, "Lives", new Vector2(-170, -70), "icon_heart", GameEventType.Lives);
        HomeLook.Counter(t, "Gems", new Vector2(170, -70), "icon_gem", GameEventType.Gems);

        home.buttonSettings = Corner(t, "ButtonSettings", new Vector2(0, 1), new Vector2(110, -110));
        HomeLook.Gear(home.buttonSettings.transform.Find("Icon")!, 110, Color.white);
        home.buttonLanguage = Corner(t, "ButtonLanguage", new Vector2(0, 1), new Vector2(290, -110));
        HomeLook.TwoFlags(home.buttonLanguage.transform.Find("Icon")!, 100);
        home.buttonMusic = Corner(t, "ButtonMusic", new Vector2(1, 1), new Vector2(-290, -110));
        HomeLook.Note(home.buttonMusic.transform.Find("Icon")!, 100, Color.white);
        HomeLook.SoundSwitch<MusicButton>(home.buttonMusic);
        home.buttonSound = Corner(t, "ButtonSound", new Vector2(1, 1), new Vector2(-110, -110));
        HomeLook.Speaker(home.buttonSound.transform.Find("Icon")!, 100, Color.white);
        HomeLook.SoundSwitch<SoundButton>(home.buttonSound);

        home.account = HomeAccount.Create(t);
        // The players' leaderboard, in the corner the account (bottom left) leaves free.
        home.buttonLeaderboard = Corner(t, "ButtonLeaderboard", new Vector2(1, 0), new Vector2(-110, 110));
        MapBoardButtons.Podium(home.buttonLeaderboard.transform.Find("Icon")!, 100);

        home.carousel = Carousel(t, home.sceneTransition);
        var (play, label) = PopupLook.PillButton(t, "ButtonPlay", "button_green", new Vector2(0, -470), "");
        play.transform.localScale = new Vector2(1.35f);
        LocalizedText.On(label, "play");
        home.buttonPlay = play;
        root.SetActive(true);
        return home;
    }

    static Button Corner(Transform parent, string name, Vector2 anchor, Vector2 offset)
    {
        var button = HomeLook.RoundButton(parent, name, offset);
        button.transform.anchor = anchor;
        return button;
    }

    static HSSvController Carousel(Transform parent, SceneTransition transition)
    {
        var go = PopupLook.Child("Carousel", parent, new Vector2(0, 0));
        var list = go.AddComponent<ScrollList>();
        list.viewportSize = CarouselViewport;
        list.centerEnds = true;
        list.loop = true;
        list.snap = true;
        var controller = go.AddComponent<HSSvController>();
        controller.scroller = list;
        controller.templateMatch3Single = HomeCards.CampaignTemplate();
        controller.templateCompetition = HomeCards.CompetitionTemplate();
        controller.sceneTransition = transition;
        return controller;
    }

    protected override void Awake()
    {
        GlimmerpopUser.initMainUser();
        sceneTransition ??= GetComponent<SceneTransition>();
        buttonPlay?.onClick.Add(onPlay);
        buttonSettings?.onClick.Add(onSettings);
        buttonLanguage?.onClick.Add(PopupSettings.openOnLanguage);
        buttonLeaderboard?.onClick.Add(() => CanvasGlobal.instance?.showUserLeaderboard());
        StartCoroutine(StartHomeMusic());
    }

    IEnumerator StartHomeMusic()
    {
        yield return null;
        while (!MusicBase.HasInstance) yield return new WaitForSeconds(MUSIC_LOOK_AGAIN);
        MusicBase.Instance.playHomeMusic();
    }

    protected override void OnEnable() => BackPressHandler.addListener(this);

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    protected override void Update()
    {
        // The logo floats gently and the play button breathes, so the screen feels alive at rest.
        float t = Time.time;
        if (logo is not null)
        {
            logo.localPosition = new Vector2(0, 440 + MathF.Sin(t * 1.2f) * 8f);
            logo.localScale = new Vector2(1f + MathF.Sin(t * 1.7f) * 0.012f);
        }
    }

    /// <summary>Play leads into the mode of the centred card; the challenge first chooses its season.</summary>
    public void onPlay()
    {
        if (carousel?.centeredMode == HSSvController.HSButton.Competition)
        {
            ChallengeEntry.enter(scene => sceneTransition?.PerformTransition(scene));
            return;
        }
        sceneTransition?.PerformTransition(ShellScenes.GAME);
    }

    public void onSettings() => CanvasGlobal.instance?.openPopupSettings();

    public bool onBackPress()
    {
        CanvasGlobal.instance?
            .showDialogTwoButtons(Localization.Get("oooh"), Localization.Get("msg_quit_game"), Localization.Get("no"), Localization.Get("yes"))
            .setOnButton2Click(Application.Quit);
        return false;
    }
}
