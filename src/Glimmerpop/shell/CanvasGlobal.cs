using System.Numerics;
using Glimmerpop.Ads;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The overlay above every scene, made once and kept for the run: every popup and dialog opens
/// on it, and it carries the busy indicator, the gem counter, the screenshot watermark and the
/// white image that fades between scenes; the notice banner lies on its own layer above it. A copy placed in a later scene removes itself.
/// </summary>
public sealed class CanvasGlobal : Behaviour
{
    /// <summary>The overlay is drawn above the canvases of the scenes.</summary>
    public const int SORTING_ORDER = 100;
    const float DRESS_UP_FADE = 0.3f;

    static CanvasGlobal? current { get => GameContext.Current.Overlay; set => GameContext.Current.Overlay = value; }

    /// <summary>The overlay of the run, or null before the first scene made one.</summary>
    public static CanvasGlobal? instance =>
        current is { gameObject.IsAlive: true } && current.gameObject.Engine == Engine.Current ? current : null;

    public BusyIndicator indicator = null!;
    public ShapeRenderer imageTransition = null!;
    public GameObject watermark = null!;
    public TopGems topGems = null!;
    public NoticeBanner notice = null!;

    // The popups' templates are built when a popup of the kind is first opened: the overlay is part of the first
    // scene, and building all of them before the first frame took most of that scene's time.
    readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

    GameObject Template(string name, Func<GameObject> build)
    {
        if (!_templates.TryGetValue(name, out var template)) _templates[name] = template = build();
        return template;
    }

    public GameObject dialogTemplate => Template(nameof(dialogTemplate), BasicDialog.CreateTemplate);
    public GameObject placeholderTemplate => Template(nameof(placeholderTemplate), PlaceholderPopup.CreateTemplate);
    public GameObject rateTemplate => Template(nameof(rateTemplate), PopupRate.CreateTemplate);
    public GameObject confirmRateTemplate => Template(nameof(confirmRateTemplate), DialogConfirmRate.CreateTemplate);
    public GameObject settingsTemplate => Template(nameof(settingsTemplate), PopupSettings.CreateTemplate);
    public GameObject startGameTemplate => Template(nameof(startGameTemplate), PopupStartGame.CreateTemplate);
    public GameObject menuPauseTemplate => Template(nameof(menuPauseTemplate), MenuPause.CreateTemplate);
    public GameObject preFailedTemplate => Template(nameof(preFailedTemplate), PreFailed.CreateTemplate);
    public GameObject winTemplate => Template(nameof(winTemplate), PopupWin.CreateTemplate);
    public GameObject loseTemplate => Template(nameof(loseTemplate), PopupLose.CreateTemplate);
    public GameObject livesTemplate => Template(nameof(livesTemplate), () => PopupMoreLives.CreateTemplate(InAppsIntegration.configuration.livesOffers));
    public GameObject gemsTemplate => Template(nameof(gemsTemplate), PopupMoreGems.CreateTemplate);
    public GameObject boosterShopTemplate => Template(nameof(boosterShopTemplate), PopupBoosterShop.CreateTemplate);
    public GameObject boosterDetailsTemplate => Template(nameof(boosterDetailsTemplate), PopupBoosterDetails.CreateTemplate);
    public GameObject gemRewardTemplate => Template(nameof(gemRewardTemplate), GemRewardEffect.CreateTemplate);
    public GameObject loginTemplate => Template(nameof(loginTemplate), PopupLogin.CreateTemplate);
    public GameObject claimChallengePrizeTemplate => Template(nameof(claimChallengePrizeTemplate), PopupClaimChallengePrize.CreateTemplate);
    public GameObject challengeLeaderboardTemplate => Template(nameof(challengeLeaderboardTemplate), PopupChallengeLeaderboard.CreateTemplate);
    public GameObject challengePrizeLeaderboardTemplate => Template(nameof(challengePrizeLeaderboardTemplate), PopupChallengePrizeLeaderboard.CreateTemplate);
    public GameObject cloudLeaderboardTemplate => Template(nameof(cloudLeaderboardTemplate), PopupCloudLeaderboard.CreateTemplate);
    public GameObject userLeaderboardTemplate => Template(nameof(userLeaderboardTemplate), PopupUserLeaderboard.CreateTemplate);

    /// <summary>Builds the overlay as a root object; it becomes <see cref="instance"/> unless there already is one.</summary>
    public static CanvasGlobal Create()
    {
        var root = GameObject.CreateHidden("CanvasGlobal", null);
        root.AddComponent<Canvas>().sortingOrder = SORTING_ORDER;
        var overlay = root.AddComponent<CanvasGlobal>();
        root.AddComponent<BackPressHandler>();
        overlay.topGems = TopGems.Create(root.transform);
        overlay.watermark = Watermark(root.transform);
        overlay.indicator = BusyIndicator.Create(root.transform);
        overlay.imageTransition = TransitionImage(root.transform);
        overlay.notice = NoticeBanner.Create();
        overlay.notice.transform.parent!.gameObject.AddComponent<StoreNotices>().banner = overlay.notice;
        // The lives countdown and the purchase glue serve every scene from here.
        root.AddComponent<LifeCounter>();
        root.AddComponent<InAppsIntegration>();
        root.SetActive(true);
        return overlay;
    }

    protected override void Awake()
    {
        if (instance is { } first && first != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        current = this;
        SceneManager.DontDestroyOnLoad(gameObject);
        // The store asks and reports in this overlay's dialogs.
        InAppsIntegration.confirmer = new StoreConfirmDialog();
        InAppsIntegration.showMessageDialog = (headline, text, button) => instance?.showDialogOneButton(headline, text, button);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    static GameObject Watermark(Transform parent)
    {
        var go = PopupLook.Child("Watermark", parent, new Vector2(-200, 60));
        go.transform.anchor = new Vector2(1, 0);
        var text = PopupLook.Text(go, "Glimmerpop", 56, new Color(1, 1, 1, 0.75f), bold: true);
        text.outlineColor = PopupLook.LabelOutline;
        text.outlineWidth = 4;
        go.SetActive(false);
        return go;
    }

    static ShapeRenderer TransitionImage(Transform parent)
    {
        var go = PopupLook.Child("ImageTransition", parent);
        var image = PopupLook.Shape(go, ShapeKind.Rectangle, Vector2.One, Color.white.WithAlpha(0));
        go.AddComponent<FillCanvas>();
        go.AddComponent<BoxCollider>(); // nothing can be pressed while the screen is washed out
        go.SetActive(false);
        return image;
    }

    // ---- What lies above the popups ----------------------------------------------------------

    /// <summary>Shows the busy indicator with <paramref name="msg"/>; with <paramref name="onCancel"/>, a cancel button under it runs that.</summary>
    public void showIndicator(string msg, Action? onCancel = null)
    {
        indicator.message.text = msg;
        indicator.onCancel = onCancel;
        indicator.Arrange(withCancel: onCancel is not null);
        indicator.gameObject.SetActive(true);
        // A wait the player may end answers the back key too; any other leaves it to nobody.
        if (onCancel is not null) BackPressHandler.addListener(indicator);
        indicator.transform.SetAsLastSibling();
        RaiseTransition();
    }

    public void hideIndicator() => indicator.gameObject.SetActive(false);

    public void showWatermark()
    {
        watermark.SetActive(true);
        watermark.transform.SetAsLastSibling();
    }

    public void hideWatermark() => watermark.SetActive(false);

    public void showTopGems()
    {
        topGems.gameObject.SetActive(true);
        KeepOverlaysOnTop();
    }

    public void hideTopGems() => topGems.gameObject.SetActive(false);

    /// <summary>After a popup opened: the gem counter, the watermark, the indicator and the fade stay above it.</summary>
    void KeepOverlaysOnTop()
    {
        if (topGems.gameObject.activeSelf) topGems.transform.SetAsLastSibling();
        if (watermark.activeSelf) watermark.transform.SetAsLastSibling();
        if (indicator.gameObject.activeSelf) indicator.transform.SetAsLastSibling();
        RaiseTransition();
    }

    void RaiseTransition()
    {
        if (imageTransition.gameObject.activeSelf) imageTransition.transform.SetAsLastSibling();
    }

    // ---- Opening popups ----------------------------------------------------------------------

    /// <summary>Creates a popup from its template on the overlay, at scale 0, and lets it animate in.</summary>
    public T openPopup<T>(GameObject template) where T : Popup
    {
        var copy = GameObject.Instantiate(template, transform);
        copy.SetActive(true);
        copy.transform.localScale = Vector2.Zero;
        var popup = copy.GetComponent<T>() ?? throw new InvalidOperationException($"'{template.name}' is not a {typeof(T).Name}");
        popup.Open();
        KeepOverlaysOnTop();
        return popup;
    }

    /// <summary>A popup that is still to be built: a plain card with its title, so the button leads somewhere.</summary>
    Popup OpenPlaceholder(string titleTerm)
    {
        Log.Info($"popup '{titleTerm}' is not built yet; a placeholder opens");
        var popup = openPopup<PlaceholderPopup>(placeholderTemplate);
        popup.textTitle.Localized(titleTerm);
        popup.gameObject.name = $"Popup {titleTerm}";
        return popup;
    }

    public PopupActionListener showDialogOneButton(string headline, string description, string textButton)
    {
        var listener = new PopupActionListener();
        openPopup<BasicDialog>(dialogTemplate).setDataOneButton(headline, description, textButton, listener);
        return listener;
    }

    public PopupActionListener showDialogTwoButtons(string headline, string description, string textButtonLeft, string textButtonRight)
    {
        var listener = new PopupActionListener();
        openPopup<BasicDialog>(dialogTemplate).setDataTwoButtons(headline, description, textButtonLeft, textButtonRight, listener);
        return listener;
    }

    public PopupActionListener showDialogUnknownError() =>
        showDialogOneButton(Localization.Get("oooh"), Localization.Get("msg_unknown_error"), Localization.Get("ok"));

    /// <summary>A level that cannot be played says why, in the generic dialog.</summary>
    public PopupActionListener showLevelError(string message) =>
        showDialogOneButton(Localization.Get("oooh"), message, Localization.Get("ok"));

    public void showPopupRate() => openPopup<PopupRate>(rateTemplate);

    public void showDialogConfirmRate() => openPopup<DialogConfirmRate>(confirmRateTemplate);

    /// <summary>More lives are offered only to a player who is missing one.</summary>
    public void openPopupLives()
    {
        if (LifeHelper.getCurrentWholeLives() > 4) return;
        openPopup<PopupMoreLives>(livesTemplate);
    }

    public void openPopupGems() => openPopup<PopupMoreGems>(gemsTemplate);

    public Popup openBoostShop(BoostType type)
    {
        var shop = openPopup<PopupBoosterShop>(boosterShopTemplate);
        shop.setBoostType(type);
        return shop;
    }

    public void showBoosterDetails(BoostType type) => openPopup<PopupBoosterDetails>(boosterDetailsTemplate).setType(type);

    public void openMenuPause() => openPopup<MenuPause>(menuPauseTemplate);

    public void openPopupStartGame() => openPopup<PopupStartGame>(startGameTemplate);

    public void openPopupWin() => OpenPanel<PopupWin>(winTemplate);

    public void openPreFailed() => OpenPanel<PreFailed>(preFailedTemplate);

    public void openPopupLose() => OpenPanel<PopupLose>(loseTemplate);

    /// <summary>Gems fly from the middle of the screen into the gem counter, which counts up.</summary>
    public void showGemRewardEffect()
    {
        var effect = GameObject.Instantiate(gemRewardTemplate, transform);
        effect.SetActive(true);
        KeepOverlaysOnTop();
    }

    /// <summary>The end-of-level panels draw their own backdrop and animate themselves in.</summary>
    T OpenPanel<T>(GameObject template) where T : Behaviour
    {
        var copy = GameObject.Instantiate(template, transform);
        copy.transform.SetAsLastSibling();
        copy.SetActive(true);
        KeepOverlaysOnTop();
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"'{template.name}' is not a {typeof(T).Name}");
    }

    public void showPopupAdReward(AdRewardType type, int amount) => OpenPlaceholder("ad_reward");
    public Popup openPopupSettings() => openPopup<PopupSettings>(settingsTemplate);
    public void showPopupProfile() => OpenPlaceholder("profile");
    public void openPopupCloudClosed() =>
        showDialogOneButton(Localization.Get("oooh"), Localization.Get("level_not_open"), Localization.Get("ok"));
    public void openPopupSpinWheel() => OpenPlaceholder("spin_wheel");
    public void openPopupMagicBox() => OpenPlaceholder("magic_box");
    public void openPopupMission() => OpenPlaceholder("missions");
    public PopupUserLeaderboard showUserLeaderboard()
    {
        var popup = openPopup<PopupUserLeaderboard>(userLeaderboardTemplate);
        popup.loadData();
        return popup;
    }

    public PopupCloudLeaderboard showCloudLeaderboard(int cloud)
    {
        var popup = openPopup<PopupCloudLeaderboard>(cloudLeaderboardTemplate);
        popup.loadData(cloud);
        return popup;
    }

    public Popup openPopupLogin() => openPopup<PopupLogin>(loginTemplate);
    public void openPopupChallengeLeaderboard() => openPopup<PopupChallengeLeaderboard>(challengeLeaderboardTemplate);
    public void openPopupChallengePrizeLeaderboard() => openPopup<PopupChallengePrizeLeaderboard>(challengePrizeLeaderboardTemplate);
    public void openPopupClaimChallengePrize() => openPopup<PopupClaimChallengePrize>(claimChallengePrizeTemplate);
    public Popup showPopupBuyDressUp() => OpenPlaceholder("buy_dress_up");

    /// <summary>Washes the screen white, puts the dress-up in place at full size, and clears again.</summary>
    public void openPopupDressUp(int dressUpData, string name, bool isVisit)
    {
        ShowTransitionImage();
        imageTransition.DOFade(1, DRESS_UP_FADE).SetUpdate(true).OnComplete(() =>
        {
            Log.Info(isVisit ? $"dress-up of {name} ({dressUpData})" : "dress-up of the player");
            var popup = OpenPlaceholder("dress_up");
            popup.animator?.Play(Popup.CloseState); // no scale-in: it appears whole under the white
            popup.animator!.enabled = false;
            popup.transform.localScale = Vector2.One;
            RaiseTransition();
            imageTransition.DOFade(0, DRESS_UP_FADE).SetUpdate(true).OnComplete(HideTransitionImage);
        });
    }

    // ---- The white fade, used by scene transitions -------------------------------------------

    /// <summary>Shows the full-screen white image, clear, on top of everything.</summary>
    public void ShowTransitionImage()
    {
        DOTween.Kill(imageTransition);
        imageTransition.color = Color.white.WithAlpha(0);
        imageTransition.gameObject.SetActive(true);
        imageTransition.transform.SetAsLastSibling();
    }

    public void HideTransitionImage() => imageTransition.gameObject.SetActive(false);
}

/// <summary>
/// The busy indicator: a spinning ring and its line of text side by side in the middle of a dark
/// pill, over a veil that dims the screen and blocks presses; for a wait the player may end (a
/// sign-in in the browser), a cancel button below.
/// </summary>
public sealed class BusyIndicator : Behaviour, BackPressListener
{
    public TextRenderer message = null!;
    public Transform spinner = null!;
    public Button buttonCancel = null!;
    public ShapeRenderer pill = null!;
    /// <summary>What the cancel button (and the back key) does while it is shown.</summary>
    public Action? onCancel;

    static readonly Vector2 PillSize = new(940, 150);
    /// <summary>With a cancel button the pill grows downwards to hold it under the text.</summary>
    const float CancelRow = 150;
    const float SpinnerSize = 80;
    /// <summary>The room between the spinner and its text.</summary>
    const float SpinnerGap = 36;
    const float MessageWidth = 700;

    public static BusyIndicator Create(Transform parent)
    {
        var go = PopupLook.Child("Indicator", parent);
        var veil = PopupLook.Shape(PopupLook.Child("Veil", go.transform), ShapeKind.Rectangle, Vector2.One, PopupLook.Backdrop);
        veil.gameObject.AddComponent<FillCanvas>();
        veil.gameObject.AddComponent<BoxCollider>();
        var pill = PopupLook.Shape(PopupLook.Child("Pill", go.transform), ShapeKind.RoundedRectangle, PillSize, new Color(0.16f, 0.07f, 0.26f, 0.92f), 75);
        pill.outlineColor = new Color(1, 1, 1, 0.3f);
        pill.outlineWidth = 4;
        var indicator = go.AddComponent<BusyIndicator>();
        indicator.pill = pill;
        indicator.spinner = PopupLook.Child("Spinner", go.transform, new Vector2(-370, 0)).transform;
        var ring = PopupLook.Shape(indicator.spinner.gameObject, ShapeKind.Ring, new Vector2(SpinnerSize), new Color(1, 1, 1, 0.25f), 10);
        ring.radius = 10;
        var dot = PopupLook.Shape(PopupLook.Child("Dot", indicator.spinner, new Vector2(0, 35)), ShapeKind.Circle, new Vector2(22), new Color(1f, 0.85f, 0.4f));
        dot.radius = 0;
        indicator.message = PopupLook.Text(PopupLook.Child("Text", go.transform), "", 48, Color.white, maxWidth: MessageWidth);
        indicator.message.alignment = TextAlign.Left;
        var (cancel, label) = PopupLook.PillButton(go.transform, "ButtonCancel", "button", new Vector2(0, -CancelRow / 2 - 10), "");
        LocalizedText.On(label, "cancel");
        indicator.buttonCancel = cancel;
        cancel.gameObject.SetActive(false);
        go.SetActive(false);
        return indicator;
    }

    protected override void Awake() => buttonCancel.onClick.Add(Cancel);

    /// <summary>
    /// The spinner and the text, as one group, in the pill's middle, or above the cancel button
    /// when there is one. Call it after setting the text: a short one would leave a gap between them.
    /// </summary>
    public void Arrange(bool withCancel)
    {
        buttonCancel.gameObject.SetActive(withCancel);
        float lift = withCancel ? CancelRow / 2 : 0;
        pill.size = PillSize + new Vector2(0, withCancel ? CancelRow : 0);
        pill.transform.localPosition = Vector2.Zero;
        float textWidth = MathF.Min(MessageWidth, TextMetrics.LineWidth(message));
        float left = -(SpinnerSize + SpinnerGap + textWidth) / 2;
        spinner.localPosition = new Vector2(left + SpinnerSize / 2, lift);
        message.transform.localPosition = new Vector2(left + SpinnerSize + SpinnerGap, lift);
    }

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    protected override void Update() => spinner.localRotation -= 360f * Time.unscaledDeltaTime;

    /// <summary>Runs the cancel action once; the waiting work hides the indicator when it has ended.</summary>
    public void Cancel()
    {
        var action = onCancel;
        onCancel = null;
        action?.Invoke();
    }

    /// <summary>The back key cancels, like the button.</summary>
    public bool onBackPress()
    {
        Cancel();
        return false;
    }
}

/// <summary>The gem counter above the popups, kept current from the event bus.</summary>
public sealed class TopGems : Behaviour, EventListener<GameEvent>
{
    public TextRenderer count = null!;
    /// <summary>Where rewarded gems fly to.</summary>
    public Transform icon = null!;

    /// <summary>Where the counter stands when no open popup gives it a place: the top right corner.</summary>
    static readonly Vector2 CornerPlace = new(-200, -80);

    public static TopGems Create(Transform parent)
    {
        var go = PopupLook.Child("TopGems", parent, CornerPlace);
        go.transform.anchor = new Vector2(1, 1);
        var pill = PopupLook.Shape(PopupLook.Child("Pill", go.transform), ShapeKind.RoundedRectangle, Size, new Color(0.16f, 0.07f, 0.26f, 0.85f), Size.Y / 2);
        pill.outlineColor = new Color(1, 1, 1, 0.5f);
        pill.outlineWidth = 4;
        var icon = PopupLook.Child("Icon", go.transform, new Vector2(-Size.X / 2 + 36, 0)).AddComponent<SpriteRenderer>();
        icon.sprite = "icon_gem";
        icon.size = new Vector2(96);
        var gems = go.AddComponent<TopGems>();
        gems.icon = icon.transform;
        gems.count = PopupLook.Text(PopupLook.Child("Count", go.transform, new Vector2(30, 0)), "0", 50, Color.white, bold: true);
        gems.count.gameObject.AddComponent<GemIncrementHandler>().textDisplay = gems.count;
        gems.count.outlineColor = PopupLook.LabelOutline;
        gems.count.outlineWidth = 4;
        go.SetActive(false);
        return gems;
    }

    /// <summary>The counter's size, for the popups that keep a place for it on their card.</summary>
    public static readonly Vector2 Size = new(250, 84);

    /// <summary>
    /// The counter stands on the card of the newest popup that keeps a place for it (its
    /// <see cref="Popup.gemSlot"/>), scaling in and out with it, so it never covers what the
    /// screen beneath shows in its corners; without one it keeps to the top right corner.
    /// </summary>
    protected override void Update()
    {
        var host = transform.parent?.children.LastOrDefault(c => c.gameObject.activeSelf && c.gameObject.GetComponent<Popup>() is { isClosing: false, gemSlot: not null });
        if (host?.gameObject.GetComponent<Popup>()?.gemSlot is { } slot)
        {
            transform.anchor = new Vector2(0.5f, 0.5f);
            var scale = host.localScale * host.layoutScale;
            transform.localScale = scale;
            transform.localPosition = host.localPosition + scale * slot.localPosition;
            return;
        }
        transform.anchor = new Vector2(1, 1);
        transform.localScale = Vector2.One;
        transform.localPosition = CornerPlace;
    }

    protected override void OnEnable()
    {
        Refresh();
        EventManager.AddListener<GameEvent>(this);
    }

    protected override void OnDisable() => EventManager.RemoveListener<GameEvent>(this);

    public void OnEvent(GameEvent e)
    {
        if (e.eventType == GameEventType.Gems) Refresh();
    }

    void Refresh() => count.text = GemHelper.getCurrentGems().ToString("#,##0");
}
