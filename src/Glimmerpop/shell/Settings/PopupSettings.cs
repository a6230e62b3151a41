/*
 * Builds the options card and runs it as a small two-state screen. CreateTemplate assembles the
 * object tree and fills the public fields, and Awake then attaches a handler to each button in
 * those fields. From there ShowGroup and onClickButtonClose do the navigation, both relying on
 * currentGroup, where null stands for the list. The static openOn methods open the popup through
 * CanvasGlobal and then, after a short delay, call the same handlers the buttons use. A login
 * event also leads into that path, through selectNickname.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The settings: a list of options (how to play, sound, language, rate us, display, more games, the
/// nickname) on one card. Choosing an option shows its group in place of the list; the close button and the back
/// key return from a group to the list, and from the list close the popup. The gem counter is
/// shown above it while it is open.
/// </summary>
public sealed class PopupSettings : Popup, EventListener<LoggedInEvent>
{
    public static readonly Vector2 PanelSize = new(1240, 920);
    /// <summary>
    /// The wait between opening the popup and switching it to a group, used by both openOn methods.
    /// </summary>
    public const float GROUP_DELAY = 0.05f;

    /// <summary>
    /// The reference is kept in the current GameContext and not in a static field, so it changes
    /// along with the context.
    /// </summary>
    static PopupSettings? current { get => GameContext.Current.SettingsPopup; set => GameContext.Current.SettingsPopup = value; }
    /// <summary>
    /// The pattern also checks that the object is alive, so a destroyed popup that is still
    /// registered reads as null.
    /// </summary>
    public static PopupSettings? instance => current is { gameObject.IsAlive: true } ? current : null;

    public LocalizedText textHeadline = null!;
    public GameObject listButtons = null!;
    public GameObject groupHowToPlay = null!;
    public GameObject groupSound = null!;
    public GameObject groupLanguage = null!;
    public GameObject groupDisplay = null!;
    public GameObject groupNickname = null!;
    /// <summary>
    /// Null while the list shows, otherwise the one visible group. The close button decides by this
    /// field alone, so showing or hiding a group without updating it would make the next press do
    /// the wrong step.
    /// </summary>
    public GameObject? currentGroup;
    public Button buttonClose = null!;
    public Button buttonHowToPlay = null!, buttonSound = null!, buttonLanguage = null!, buttonRate = null!, buttonDisplay = null!, buttonMoreGames = null!, buttonNickname = null!;

    protected override void Awake()
    {
        base.Awake();
        // The button fields must be filled by the time this runs, which CreateTemplate does while
        // building the tree.
        buttonClose.onClick.Add(onClickButtonClose);
        buttonHowToPlay.onClick.Add(showHowToPlay);
        buttonSound.onClick.Add(setSound);
        buttonLanguage.onClick.Add(setLanguage);
        buttonRate.onClick.Add(rateAndReview);
        buttonDisplay.onClick.Add(setDisplay);
        buttonMoreGames.onClick.Add(onClickButtonMoreGames);
        buttonNickname.onClick.Add(selectNickname);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Paired with the removal in OnDisable, so a login that finishes while the popup is
        // disabled does not switch its group.
        EventManager.AddListener<LoggedInEvent>(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.RemoveListener<LoggedInEvent>(this);
    }

    /// <summary>A login finished while the settings were open (asked for by the nickname): the nickname group follows.</summary>
    public void OnEvent(LoggedInEvent e) => selectNickname();

    protected override void Start()
    {
        // Registration happens here and not in Awake, so instance does not return this popup until
        // Start has run.
        current = this;
        CanvasGlobal.instance?.showTopGems();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Clears the reference only if it is still this popup; otherwise destroying an older popup
        // would unregister a newer one.
        if (current == this) current = null;
        CanvasGlobal.instance?.hideTopGems();
    }

    /// <summary>
    /// The second argument is a localization term, not display text; ShowGroup hands it to the
    /// headline.
    /// </summary>
    public void showHowToPlay() => ShowGroup(groupHowToPlay, "how_to_play");
    public void setSound() => ShowGroup(groupSound, "sound");
    public void setLanguage() => ShowGroup(groupLanguage, "language");
    public void setDisplay() => ShowGroup(groupDisplay, "display");

    /// <summary>The nickname group for a signed-in player; anybody else is asked to sign in first.</summary>
    public void selectNickname()
    {
        Online.GlimmerpopUser.initMainUser();
        if (Online.GlimmerpopUser.isSignedIn())
        {
            ShowGroup(groupNickname, "select_nickname");
            return;
        }
        // Only the second button gets a handler here, and the visible group stays as it was. Once
        // the login succeeds, LoggedInEvent calls selectNickname again, and this time the
        // signed-in branch shows the group.
        CanvasGlobal.instance?
            .showDialogTwoButtons(Localization.Get("login"), Localization.Get("login_change_name"), Localization.Get("no"), Localization.Get("yes"))
            .setOnButton2Click(() => CanvasGlobal.instance?.openPopupLogin());
    }

    void ShowGroup(GameObject group, string headlineTerm)
    {
        // The old group is hidden before the new one is shown. This covers a direct switch, such
        // as a login event arriving while the language group is open, and also showing the same
        // group twice: it goes off, then on. In the reverse order it would end up hidden.
        currentGroup?.SetActive(false);
        listButtons.SetActive(false);
        group.SetActive(true);
        currentGroup = group;
        textHeadline.Set(headlineTerm);
    }

    /// <summary>Opens the settings straight on the language list (the home screen's language button).</summary>
    public static void openOnLanguage()
    {
        var popup = CanvasGlobal.instance?.openPopupSettings() as PopupSettings;
        // Unscaled time lets the switch happen even when the time scale is 0. If no settings popup
        // came back, nothing is scheduled.
        if (popup is not null) DOVirtual.DelayedCall(GROUP_DELAY, popup.setLanguage, unscaled: true).SetTarget(popup);
    }

    /// <summary>Opens the settings straight on the nickname (the home screen's name badge).</summary>
    public static void openOnNickname()
    {
        var popup = CanvasGlobal.instance?.openPopupSettings() as PopupSettings;
        // Goes through selectNickname, so a player who is not signed in gets the list with the
        // sign-in question over it.
        if (popup is not null) DOVirtual.DelayedCall(GROUP_DELAY, popup.selectNickname, unscaled: true).SetTarget(popup);
    }

    public void rateAndReview() => openStoreUrl();

    /// <summary>
    /// Static, so it works without an open popup. StoreLinks picks the store, falling back to
    /// Google Play when there is no GameSystem.
    /// </summary>
    public static void openStoreUrl() => StoreLinks.openAppPage();

    public void onClickButtonMoreGames() => StoreLinks.openDeveloperPage();

    public void onClickButtonClose()
    {
        // From the language group, the first press returns to the list and the second closes the
        // popup.
        if (currentGroup is null)
        {
            Close();
            return;
        }
        currentGroup.SetActive(false);
        currentGroup = null;
        listButtons.SetActive(true);
        textHeadline.Set("options");
    }

    /// <summary>Like the close button; the popup stays registered until it is gone.</summary>
    public override bool onBackPress()
    {
        onClickButtonClose();
        return false;
    }

    // ---- The look ------------------------------------------------------------------------------

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupSettings");
        var t = root.transform;
        PopupLook.Panel(t, PanelSize);
        var popup = root.AddComponent<PopupSettings>();
        popup.textHeadline = LocalizedText.On(PopupLook.Title(t, PanelSize, "", PopupParts.RibbonBesideGems), "options");
        // Positions count from the card's centre, so this is (586, 426), 34 in from the right and
        // top edges.
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        // The gem counter's place: the card's top left corner, beside the ribbon and above the options.
        popup.gemSlot = PopupParts.GemSlot(t, PanelSize);

        popup.listButtons = PopupLook.Child("ListButtons", t, new Vector2(0, 20));
        var list = popup.listButtons.transform;
        // Columns at -270 and 270 leave 40 between buttons 500 wide; rows 160 apart leave 20
        // between buttons 140 high.
        popup.buttonHowToPlay = Option(list, "ButtonHowToPlay", new Vector2(-270, 245), "how_to_play", "piece_1");
        popup.buttonSound = Option(list, "ButtonSound", new Vector2(270, 245), "sound", "");
        // An empty picture leaves just the disc, so the drawing is added here. The name must match
        // the "Icon" child that Option creates.
        HomeLook.Speaker(popup.buttonSound.transform.Find("Icon")!, 80, Color.white);
        popup.buttonLanguage = Option(list, "ButtonLanguage", new Vector2(-270, 85), "language", "");
        var flags = popup.buttonLanguage.transform.Find("Icon")!;
        Flags.Draw(PopupLook.Child("FlagBack", flags, new Vector2(-12, 12)).transform, "flag_en", new Vector2(66, 44));
        Flags.Draw(PopupLook.Child("FlagFront", flags, new Vector2(12, -12)).transform, "flag_de", new Vector2(66, 44));
        popup.buttonRate = Option(list, "ButtonRate", new Vector2(270, 85), "rate", "star");
        popup.buttonDisplay = Option(list, "ButtonDisplay", new Vector2(-270, -75), "display", "");
        Screen(popup.buttonDisplay.transform.Find("Icon")!);
        popup.buttonMoreGames = Option(list, "ButtonMoreGames", new Vector2(270, -75), "more_games", "colorbomb");
        popup.buttonNickname = Option(list, "ButtonNickname", new Vector2(0, -235), "select_nickname", "");
        Badge(popup.buttonNickname.transform.Find("Icon")!);
        var version = PopupLook.Text(PopupLook.Child("Version", list, new Vector2(0, -355)), "", 34, PopupLook.Ink.WithAlpha(0.6f));
        LocalizedText.On(version, "settings_footer");

        // The groups are children of the root, not of the list, so hiding the list leaves them
        // visible.
        popup.groupHowToPlay = PSHowToPlay.Create(t).gameObject;
        popup.groupSound = PSSound.Create(t).gameObject;
        popup.groupLanguage = PSLSvController.Create(t).gameObject;
        popup.groupDisplay = PSDisplay.Create(t).gameObject;
        popup.groupNickname = PSNickname.Create(t).gameObject;
        // All groups start hidden to agree with currentGroup being null. A new group has to join
        // this array, or it would show over the list.
        foreach (var group in new[] { popup.groupHowToPlay, popup.groupSound, popup.groupLanguage, popup.groupDisplay, popup.groupNickname }) group.SetActive(false);
        return root;
    }

    /// <summary>A monitor on its stand, for the display option.</summary>
    static void Screen(Transform icon)
    {
        var frame = PopupLook.Shape(PopupLook.Child("Frame", icon, new Vector2(0, 8)), ShapeKind.RoundedRectangle, new Vector2(74, 50), Color.white, 8);
        frame.outlineColor = PopupLook.LabelOutline;
        frame.outlineWidth = 3;
        PopupLook.Shape(PopupLook.Child("Glass", icon, new Vector2(0, 8)), ShapeKind.RoundedRectangle, new Vector2(60, 36), new Color(0.45f, 0.75f, 1f), 4);
        // The frame's lower edge is at 8 - 25 = -17, exactly where the neck begins (-24 + 7).
        PopupLook.Shape(PopupLook.Child("Neck", icon, new Vector2(0, -24)), ShapeKind.Rectangle, new Vector2(12, 14), Color.white);
        PopupLook.Shape(PopupLook.Child("Foot", icon, new Vector2(0, -32)), ShapeKind.RoundedRectangle, new Vector2(40, 8), Color.white, 4);
    }

    /// <summary>A name tag, for the nickname option.</summary>
    static void Badge(Transform icon)
    {
        var tag = PopupLook.Shape(PopupLook.Child("Tag", icon), ShapeKind.RoundedRectangle, new Vector2(76, 52), Color.white, 10);
        tag.outlineColor = PopupLook.LabelOutline;
        tag.outlineWidth = 3;
        PopupLook.Shape(PopupLook.Child("Band", icon, new Vector2(0, 14)), ShapeKind.RoundedRectangle, new Vector2(76, 18), PopupLook.CloseRed, 6);
        PopupLook.Shape(PopupLook.Child("Line", icon, new Vector2(0, -10)), ShapeKind.RoundedRectangle, new Vector2(48, 8), PopupLook.Ink, 4);
    }

    /// <summary>A wide option button with an icon on its left and its label.</summary>
    static Button Option(Transform parent, string name, Vector2 position, string term, string picture)
    {
        var size = new Vector2(500, 140);
        var go = PopupLook.Child(name, parent, position);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = "button";
        sprite.size = size;
        var icon = PopupLook.Child("Icon", go.transform, new Vector2(-180, 4));
        PopupLook.Shape(PopupLook.Child("Disc", icon.transform), ShapeKind.Circle, new Vector2(104), new Color(1, 1, 1, 0.25f));
        if (picture.Length > 0)
        {
            var image = PopupLook.Child("Picture", icon.transform).AddComponent<SpriteRenderer>();
            image.sprite = picture;
            image.size = new Vector2(84);
        }
        var label = PopupLook.Text(PopupLook.Child("Label", go.transform, new Vector2(50, 4)), "", 46, Color.white, bold: true, maxWidth: 330);
        label.outlineColor = PopupLook.LabelOutline;
        label.outlineWidth = 5;
        LocalizedText.On(label, term);
        // The collider takes the same size as the sprite, so the whole drawn button can be
        // pressed.
        go.AddComponent<BoxCollider>().size = size;
        return go.AddComponent<Button>();
    }
}
